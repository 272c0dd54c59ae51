/*
 * Checks Easing.Evaluate against formulas written out independently in two tables. One table
 * samples every ease at its midpoint, and the other samples the in-out eases a quarter of the way
 * in, where their first half shows. A separate test compares the first table with the Ease enum,
 * so a newly added ease fails until it gets a row.
 */
using Ropeway.Platform.Tweens;

namespace Ropeway.Platform.Tests.Tweens;

public class EasingTests
{
    // Penner's equations with start 0, change 1 and duration 1, worked out by hand at t = 0.5
    // from their published (t, b, c, d) form rather than taken from the code under test.
    const double S = 1.70158;
    const double S2 = 1.70158 * 1.525;

    /// <summary>
    /// The out rows mirror the in rows: InQuint gives 0.5^5 = 0.03125 and OutQuint 1 - 0.03125 =
    /// 0.96875. For OutBounce, 0.5 - 1.5 / 2.75 is -1/22, so the result is 0.015625 + 0.75 =
    /// 0.765625, and InBounce is 1 minus that.
    /// </summary>
    public static TheoryData<Ease, double> AtHalf => new()
    {
        { Ease.Linear, 0.5 },
        { Ease.InSine, 1 - Math.Cos(0.5 * Math.PI / 2) },
        { Ease.OutSine, Math.Sin(0.5 * Math.PI / 2) },
        { Ease.InOutSine, -0.5 * (Math.Cos(Math.PI * 0.5) - 1) },
        { Ease.InQuad, 0.25 },
        { Ease.OutQuad, 0.75 },
        { Ease.InOutQuad, 0.5 },
        { Ease.InCubic, 0.125 },
        { Ease.OutCubic, 0.875 },
        { Ease.InOutCubic, 0.5 },
        { Ease.InQuart, 0.0625 },
        { Ease.OutQuart, 0.9375 },
        { Ease.InOutQuart, 0.5 },
        { Ease.InQuint, 0.03125 },
        { Ease.OutQuint, 0.96875 },
        { Ease.InOutQuint, 0.5 },
        { Ease.InExpo, Math.Pow(2, 10 * (0.5 - 1)) },
        { Ease.OutExpo, -Math.Pow(2, -10 * 0.5) + 1 },
        { Ease.InOutExpo, 0.5 },
        { Ease.InCirc, -(Math.Sqrt(1 - 0.25) - 1) },
        { Ease.OutCirc, Math.Sqrt(1 - 0.25) },
        { Ease.InOutCirc, 0.5 },
        { Ease.InBack, 0.25 * ((S + 1) * 0.5 - S) },
        { Ease.OutBack, 0.25 * ((S + 1) * -0.5 + S) + 1 },
        { Ease.InOutBack, 0.5 },
        { Ease.InElastic, -(Math.Pow(2, 10 * -0.5) * Math.Sin((-0.5 - 0.3 / 4) * (2 * Math.PI) / 0.3)) },
        { Ease.OutElastic, Math.Pow(2, -10 * 0.5) * Math.Sin((0.5 - 0.3 / 4) * (2 * Math.PI) / 0.3) + 1 },
        { Ease.InOutElastic, 0.5 },
        { Ease.InBounce, 1 - (7.5625 * Math.Pow(0.5 - 1.5 / 2.75, 2) + 0.75) },
        { Ease.OutBounce, 7.5625 * Math.Pow(0.5 - 1.5 / 2.75, 2) + 0.75 },
        { Ease.InOutBounce, 0.5 },
    };

    // Every in-out curve is 0.5 at its middle, which says nothing about its first half; a
    // quarter of the way in catches a wrong branch or a wrong constant there.
    public static TheoryData<Ease, double> InOutAtQuarter => new()
    {
        { Ease.InOutSine, -0.5 * (Math.Cos(Math.PI * 0.25) - 1) },
        { Ease.InOutQuad, 0.5 * 0.25 },
        { Ease.InOutCubic, 0.5 * 0.125 },
        { Ease.InOutQuart, 0.5 * 0.0625 },
        { Ease.InOutQuint, 0.5 * 0.03125 },
        { Ease.InOutExpo, 0.5 * Math.Pow(2, 10 * (0.5 - 1)) },
        { Ease.InOutCirc, -0.5 * (Math.Sqrt(1 - 0.25) - 1) },
        { Ease.InOutBack, 0.5 * (0.25 * ((S2 + 1) * 0.5 - S2)) },
        { Ease.InOutElastic, -0.5 * (Math.Pow(2, 10 * -0.5) * Math.Sin((-0.5 - 0.45 / 4) * (2 * Math.PI) / 0.45)) },
        { Ease.InOutBounce, 0.5 * (1 - (7.5625 * Math.Pow(0.5 - 1.5 / 2.75, 2) + 0.75)) },
    };

    [Theory]
    [MemberData(nameof(AtHalf))]
    public void Each_ease_starts_at_0_passes_its_formula_at_half_and_ends_at_1(Ease ease, double expectedAtHalf)
    {
        // The ends are compared exactly, the middle to 12 decimals. The plain InExpo formula gives
        // 2^-10, about 0.001, at time 0, so an ease that only applied it would fail here.
        Assert.Equal(0.0, Easing.Evaluate(ease, 0.0));
        Assert.Equal(expectedAtHalf, Easing.Evaluate(ease, 0.5), 12);
        Assert.Equal(1.0, Easing.Evaluate(ease, 1.0));
    }

    /// <summary>
    /// An in-out ease runs its in form at double speed and half height, so time 0.25 gives half the
    /// in value at 0.5: InOutCubic is 0.5 * 0.125 = 0.0625. InOutBack and InOutElastic use their
    /// own constants, S2 and 0.45, so they are not simply half of the InBack and InElastic rows.
    /// </summary>
    [Theory]
    [MemberData(nameof(InOutAtQuarter))]
    public void In_out_eases_follow_their_first_half(Ease ease, double expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, 0.25), 12);

    [Fact]
    public void The_table_covers_every_ease()
    {
        // A set counts distinct eases, so a repeated row cannot hide a missing one.
        var covered = new HashSet<Ease>();
        foreach (var row in AtHalf)
            covered.Add((Ease)row[0]);
        Assert.Equal(Enum.GetValues<Ease>().Length, covered.Count);
    }

    /// <summary>
    /// C# lets any integer be cast to an enum, so Evaluate has to reject undefined values itself.
    /// </summary>
    [Fact]
    public void An_unknown_ease_is_refused() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => Easing.Evaluate((Ease)99, 0.5));
}
