/*
 * Plugs the local position into PropertyTween, so Begin starts from wherever the object is now and
 * hands back the run.
 */
using System.Numerics;

namespace Tovarix.Framework.Tweens;

/// <summary>Tweens the object's local position.</summary>
public sealed class TweenPosition : PropertyTween<Vector3>
{
    public TweenPosition() : base(go => go.LocalPosition, (go, v) => go.LocalPosition = v, Vector3.Lerp) { }

    public static TweenRun<Vector3> Begin(GameObject go, float duration, Vector3 to) => Begin<TweenPosition>(go, duration, to);
}
