namespace Tovarix.Framework.Input;

/// <summary>The modifier keys held at a pointer press or release.</summary>
[Flags]
public enum KeyModifiers
{
    None = 0,
    Shift = 1,
    Control = 2,
}
