using System.Collections;

namespace Tovarix.Framework.Routines;

/// <summary>Steps the routines of one scene, after the components' Update of each frame.</summary>
internal sealed class RoutineRunner
{
    private readonly Scene _scene;
    private readonly List<Routine> _routines = new();
    private readonly List<Routine> _started = new();

    public RoutineRunner(Scene scene) => _scene = scene;

    public int Count => _routines.Count + _started.Count;

    public Routine Start(Component owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        // The first step runs at once, up to the first yield.
        Advance(routine);
        if (!routine.IsFinished) _started.Add(routine);
        return routine;
    }

    public void StopAll(Component owner)
    {
        foreach (var r in _routines) if (r.Owner == owner) r.IsFinished = true;
        foreach (var r in _started) if (r.Owner == owner) r.IsFinished = true;
    }

    public void Step()
    {
        if (_started.Count > 0)
        {
            _routines.AddRange(_started);
            _started.Clear();
        }
        var clock = _scene.Runtime.Clock;
        // Index loop: routines started while stepping go to _started and wait for the next frame.
        for (var i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (r.IsFinished || r.Owner.IsDestroyed) { r.IsFinished = true; continue; }
            if (clock.FrameCount < r.ResumeFrame || clock.Time + 1e-6 < r.ResumeAt) continue;
            Advance(r);
        }
        _routines.RemoveAll(r => r.IsFinished);
    }

    /// <summary>When the earliest routine resumes, in game-clock seconds; <paramref name="now"/> for one that waits a frame.</summary>
    public double NextDue(double now)
    {
        var due = Earliest(_routines, now, double.PositiveInfinity);
        return due <= now ? now : Earliest(_started, now, due);

        static double Earliest(List<Routine> routines, double now, double due)
        {
            foreach (var r in routines)
            {
                if (r.IsFinished) continue;
                if (r.ResumeAt <= now) return now;
                if (r.ResumeAt < due) due = r.ResumeAt;
            }
            return due;
        }
    }

    private void Advance(Routine r)
    {
        var clock = _scene.Runtime.Clock;
        bool more;
        try { more = r.Body.MoveNext(); }
        catch (Exception e)
        {
            _scene.Runtime.Log.Exception(e);
            r.IsFinished = true;
            return;
        }
        if (!more) { r.IsFinished = true; return; }
        r.ResumeFrame = clock.FrameCount + 1;
        r.ResumeAt = r.Body.Current is WaitForSeconds w ? clock.Time + w.Seconds : 0;
    }
}
