/*
 * Plugs the local scale into PropertyTween; Begin starts from the current scale, replacing any
 * scale run in progress.
 */
using System.Numerics;

namespace Tovarix.Framework.Tweens;

/// <summary>Tweens the object's local scale.</summary>
public sealed class TweenScale : PropertyTween<Vector3>
{
    public TweenScale() : base(go => go.LocalScale, (go, v) => go.LocalScale = v, Vector3.Lerp) { }

    public static TweenRun<Vector3> Begin(GameObject go, float duration, Vector3 to) => Begin<TweenScale>(go, duration, to);
}
