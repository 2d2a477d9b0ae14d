namespace Tovarix.Framework.Routines;

/// <summary>Yield this from a routine to wait <see cref="Seconds"/> seconds of scaled game time.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}
