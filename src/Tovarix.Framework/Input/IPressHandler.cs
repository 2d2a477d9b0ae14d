namespace Tovarix.Framework.Input;

/// <summary>Receives press events: down when the pointer goes down on the object's collider, up when it is released.</summary>
public interface IPressHandler
{
    void OnPress(bool down);
}
