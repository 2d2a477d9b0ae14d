// The toolkit's namespaces, one per folder, are used throughout this project.
global using Tovarix.Framework;
global using Tovarix.Framework.Audio;
global using Tovarix.Framework.Hosting;
global using Tovarix.Framework.Input;
global using Tovarix.Framework.Localisation;
global using Tovarix.Framework.Logging;
global using Tovarix.Framework.Platform;
global using Tovarix.Framework.Resources;
global using Tovarix.Framework.Routines;
global using Tovarix.Framework.SceneGraph;
global using Tovarix.Framework.Storage;
global using Tovarix.Framework.Timing;
global using Tovarix.Framework.Tweens;
global using Tovarix.Framework.Widgets;
