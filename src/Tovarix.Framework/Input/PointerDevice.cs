namespace Tovarix.Framework.Input;

/// <summary>What made a pointer press or release: the auto-clicker filter judges a finger and a mouse differently.</summary>
public enum PointerDevice
{
    /// <summary>No device: an event injected by a program.</summary>
    None,
    Touch,
    Mouse,
}
