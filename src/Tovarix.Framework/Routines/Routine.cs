using System.Collections;

namespace Tovarix.Framework.Routines;

/// <summary>
/// A frame-driven routine: an iterator that yields <c>null</c> to wait one frame, or a
/// <see cref="WaitForSeconds"/> to wait that many seconds of game time. A routine never resumes in the
/// frame it was started or last resumed in, so a wait of zero still waits for the next frame.
/// </summary>
public sealed class Routine
{
    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
    }

    public Component Owner { get; }
    internal IEnumerator Body { get; }
    internal double ResumeAt { get; set; }
    internal long ResumeFrame { get; set; }
    public bool IsFinished { get; internal set; }

    /// <summary>Ends the routine; it will not resume again.</summary>
    public void Stop() => IsFinished = true;
}
