/*
 * Turns the linear progress of a tween loop into eased progress. Evaluate refuses an undefined
 * ease, pins both ends and hands what lies between to Curve, which picks a formula or one of the
 * helpers below. TweenCore multiplies the result by its change per loop, and passes 1 - t to play
 * a yoyo's odd loops backwards. The back and elastic curves leave 0 to 1 on the way, so a tweened
 * value can pass its start or end. Nothing is stored between calls.
 */
namespace Ropeway.Platform.Tweens;

/// <summary>
/// Robert Penner's easing equations, normalised to a start of 0, a change of 1 and a duration
/// of 1. Every curve returns exactly 0 at t = 0 and exactly 1 at t = 1.
/// </summary>
public static class Easing
{
    const double BackOvershoot = 1.70158;
    /// <summary>
    /// The larger factor makes up for each half being scaled by 0.5: the in-out curve still peaks
    /// near 1.10, as OutBack does.
    /// </summary>
    const double BackInOutOvershoot = BackOvershoot * 1.525;
    const double HalfPi = Math.PI / 2.0;
    const double TwoPi = Math.PI * 2.0;

    /// <summary>The eased progress for <paramref name="t"/> in [0, 1]; t outside that range is clamped.</summary>
    public static double Evaluate(Ease ease, double t)
    {
        // Checked before the ends, so an undefined ease throws even at t = 0 or 1.
        if (!IsDefined(ease))
            throw new ArgumentOutOfRangeException(nameof(ease), ease, "no such ease");
        // The ends are pinned so that a finished tween lands exactly on its end value, whatever
        // rounding the curve's own arithmetic would leave there.
        if (t <= 0.0)
            return 0.0;
        // Without this pin OutExpo would stop at 1 - 2^-10, about 0.999.
        if (t >= 1.0)
            return 1.0;
        return Curve(ease, t);
    }

    /// <summary>
    /// The cast turns negative values into huge ones, so one comparison covers both bounds. It
    /// relies on InOutBounce having the highest value; an ease added after it would be refused here
    /// and in Tween.SetEase.
    /// </summary>
    public static bool IsDefined(Ease ease) => (uint)ease <= (uint)Ease.InOutBounce;

    /// <summary>
    /// Expects t strictly between 0 and 1, which Evaluate ensures; the circular curves need that
    /// range to keep their square roots real.
    /// </summary>
    static double Curve(Ease ease, double t) => ease switch
    {
        Ease.Linear => t,
        Ease.InSine => 1.0 - Math.Cos(t * HalfPi),
        Ease.OutSine => Math.Sin(t * HalfPi),
        Ease.InOutSine => -0.5 * (Math.Cos(Math.PI * t) - 1.0),
        Ease.InQuad => t * t,
        Ease.OutQuad => -t * (t - 2.0),
        Ease.InOutQuad => InOutQuad(t),
        Ease.InCubic => t * t * t,
        Ease.OutCubic => Cube(t - 1.0) + 1.0,
        Ease.InOutCubic => InOutCubic(t),
        Ease.InQuart => t * t * t * t,
        Ease.OutQuart => 1.0 - Quart(t - 1.0),
        Ease.InOutQuart => InOutQuart(t),
        Ease.InQuint => Quint(t),
        Ease.OutQuint => Quint(t - 1.0) + 1.0,
        Ease.InOutQuint => InOutQuint(t),
        Ease.InExpo => Math.Pow(2.0, 10.0 * (t - 1.0)),
        Ease.OutExpo => 1.0 - Math.Pow(2.0, -10.0 * t),
        Ease.InOutExpo => InOutExpo(t),
        Ease.InCirc => 1.0 - Math.Sqrt(1.0 - t * t),
        Ease.OutCirc => Math.Sqrt(1.0 - (t - 1.0) * (t - 1.0)),
        Ease.InOutCirc => InOutCirc(t),
        Ease.InBack => t * t * ((BackOvershoot + 1.0) * t - BackOvershoot),
        Ease.OutBack => OutBack(t),
        Ease.InOutBack => InOutBack(t),
        Ease.InElastic => InElastic(t),
        Ease.OutElastic => OutElastic(t),
        Ease.InOutElastic => InOutElastic(t),
        Ease.InBounce => 1.0 - OutBounce(1.0 - t),
        Ease.OutBounce => OutBounce(t),
        Ease.InOutBounce => t < 0.5 ? (1.0 - OutBounce(1.0 - 2.0 * t)) * 0.5 : OutBounce(2.0 * t - 1.0) * 0.5 + 0.5,
        _ => t,
    };

    static double Cube(double x) => x * x * x;

    static double Quart(double x) => x * x * x * x;

    static double Quint(double x) => x * x * x * x * x;

    static double InOutQuad(double t)
    {
        t *= 2.0;
        if (t < 1.0)
            return 0.5 * t * t;
        // The second half restarts from 0: t = 0.75 becomes 0.5 here and gives 0.875.
        t -= 1.0;
        return -0.5 * (t * (t - 2.0) - 1.0);
    }

    static double InOutCubic(double t)
    {
        t *= 2.0;
        if (t < 1.0)
            return 0.5 * Cube(t);
        return 0.5 * (Cube(t - 2.0) + 2.0);
    }

    static double InOutQuart(double t)
    {
        t *= 2.0;
        if (t < 1.0)
            return 0.5 * Quart(t);
        // An even power loses the sign of t - 2, so it is subtracted from 2 here, where the cubic
        // and quintic add.
        return -0.5 * (Quart(t - 2.0) - 2.0);
    }

    static double InOutQuint(double t)
    {
        t *= 2.0;
        if (t < 1.0)
            return 0.5 * Quint(t);
        return 0.5 * (Quint(t - 2.0) + 2.0);
    }

    static double InOutExpo(double t)
    {
        t *= 2.0;
        if (t < 1.0)
            return 0.5 * Math.Pow(2.0, 10.0 * (t - 1.0));
        return 0.5 * (2.0 - Math.Pow(2.0, -10.0 * (t - 1.0)));
    }

    static double InOutCirc(double t)
    {
        t *= 2.0;
        if (t < 1.0)
            return -0.5 * (Math.Sqrt(1.0 - t * t) - 1.0);
        t -= 2.0;
        return 0.5 * (Math.Sqrt(1.0 - t * t) + 1.0);
    }

    static double OutBack(double t)
    {
        t -= 1.0;
        return t * t * ((BackOvershoot + 1.0) * t + BackOvershoot) + 1.0;
    }

    static double InOutBack(double t)
    {
        t *= 2.0;
        if (t < 1.0)
            return 0.5 * (t * t * ((BackInOutOvershoot + 1.0) * t - BackInOutOvershoot));
        t -= 2.0;
        return 0.5 * (t * t * ((BackInOutOvershoot + 1.0) * t + BackInOutOvershoot) + 2.0);
    }

    // The elastic curves use Penner's defaults: amplitude equal to the change, period 0.3
    // (0.45 for in-out), so the phase shift is a quarter period.
    static double InElastic(double t)
    {
        const double period = 0.3;
        const double shift = period / 4.0;
        // Time now runs from -1 to 0. At 0 the quarter-period shift makes the sine -1, and the
        // leading minus turns that into 1.
        t -= 1.0;
        return -(Math.Pow(2.0, 10.0 * t) * Math.Sin((t - shift) * TwoPi / period));
    }

    static double OutElastic(double t)
    {
        const double period = 0.3;
        const double shift = period / 4.0;
        return Math.Pow(2.0, -10.0 * t) * Math.Sin((t - shift) * TwoPi / period) + 1.0;
    }

    static double InOutElastic(double t)
    {
        const double period = 0.3 * 1.5;
        const double shift = period / 4.0;
        // Puts the midpoint at 0, where both branches give 0.5.
        t = t * 2.0 - 1.0;
        if (t < 0.0)
            return -0.5 * (Math.Pow(2.0, 10.0 * t) * Math.Sin((t - shift) * TwoPi / period));
        return Math.Pow(2.0, -10.0 * t) * Math.Sin((t - shift) * TwoPi / period) * 0.5 + 1.0;
    }

    static double OutBounce(double t)
    {
        // This is 2.75 squared, so the first arc reaches 1 at t = 1 / 2.75. Each later arc is the
        // same parabola, moved to its own low point and raised so that it meets its neighbours at
        // 1: the second dips to 0.75 and climbs back by 7.5625 * (0.5 / 2.75)^2 = 0.25.
        const double k = 7.5625;
        if (t < 1.0 / 2.75)
            return k * t * t;
        if (t < 2.0 / 2.75)
        {
            t -= 1.5 / 2.75;
            return k * t * t + 0.75;
        }

        if (t < 2.5 / 2.75)
        {
            t -= 2.25 / 2.75;
            return k * t * t + 0.9375;
        }

        t -= 2.625 / 2.75;
        return k * t * t + 0.984375;
    }
}
