namespace Tovarix.Framework.Tweens;

/// <summary>An easing curve: maps the tween's progress (0 to 1) to the share of the way travelled.</summary>
public sealed class AnimationCurve
{
    private readonly Func<float, float> _evaluate;

    public AnimationCurve(Func<float, float> evaluate) => _evaluate = evaluate;

    public float Evaluate(float t) => _evaluate(Math.Clamp(t, 0, 1));

    public static readonly AnimationCurve Linear = new(t => t);

    /// <summary>Slow at both ends (smoothstep).</summary>
    public static readonly AnimationCurve EaseInOut = new(t => t * t * (3 - 2 * t));

    /// <summary>Fast start, gentle stop.</summary>
    public static readonly AnimationCurve EaseOut = new(t => 1 - (1 - t) * (1 - t) * (1 - t));
}
