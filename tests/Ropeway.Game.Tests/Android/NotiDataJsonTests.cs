/*
 * Pins the JSON text that carries a notification's record to the plugin and back: member order,
 * number forms, escaping, and the refusal of wrong shapes. Writing takes the date text from the
 * current culture, so the invariant one is set before each test and the previous one restored
 * after it.
 */
using System.Globalization;
using Ropeway.Game.Android;

namespace Ropeway.Game.Tests.Android;

public class NotiDataJsonTests : IDisposable
{
    /// <summary>
    /// Captured by the field initialiser, which runs before the constructor body changes the
    /// culture.
    /// </summary>
    readonly CultureInfo _culture = CultureInfo.CurrentCulture;

    public NotiDataJsonTests() => CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

    public void Dispose() => CultureInfo.CurrentCulture = _culture;

    /// <summary>
    /// The 24 is hours added to the moment: expires is 3 May 17:30 in ticks, while time stays at 2
    /// May 17:30. Enums are written as numbers.
    /// </summary>
    [Fact]
    public void A_reminder_record_is_compact_json_with_its_members_in_order()
    {
        var data = new NotiData(DataType.RemiderOne, new DateTime(2024, 5, 2, 17, 30, 0), RewardType.LiveInfinite, 15, 24);
        Assert.Equal("{\"expires\":638503542000000000,\"id\":1,\"rewardType\":2,\"rewardValue\":15,\"time\":\"05/02/2024 17:30:00\"}",
            NotiDataJson.Write(data));
    }

    [Fact]
    public void The_constructor_defaults_promise_infinite_lives_for_a_day()
    {
        var data = new NotiData(DataType.HappyTime, new DateTime(2024, 5, 1, 10, 5, 0));
        Assert.Equal("{\"expires\":638502411000000000,\"id\":0,\"rewardType\":2,\"rewardValue\":0,\"time\":\"05/01/2024 10:05:00\"}",
            NotiDataJson.Write(data));
    }

    /// <summary>
    /// Quotes and backslashes are escaped, but accented letters and angle brackets are not.
    /// </summary>
    [Fact]
    public void Text_is_kept_as_it_stands_apart_from_what_json_must_escape()
    {
        var data = new NotiData { time = "17:30 \"é\" <b> ü\\" };
        Assert.Equal("{\"expires\":0,\"id\":0,\"rewardType\":0,\"rewardValue\":0,\"time\":\"17:30 \\\"é\\\" <b> ü\\\\\"}",
            NotiDataJson.Write(data));
        Assert.Equal(data.time, NotiDataJson.Read(NotiDataJson.Write(data))!.time);
    }

    /// <summary>
    /// A missing rewardType falls back to None, and long.MaxValue must survive without rounding.
    /// </summary>
    [Fact]
    public void Reading_takes_members_in_any_order_ignores_strangers_and_defaults_the_missing()
    {
        var data = NotiDataJson.Read("{ \"time\": \"t\", \"extra\": [1, {}], \"rewardValue\": -3, \"id\": 4, \"expires\": 9223372036854775807 }")!;
        Assert.Equal((long.MaxValue, DataType.LiveIsFull, RewardType.None, -3, "t"), (data.expires, data.id, data.rewardType, data.rewardValue, data.time));
    }

    [Fact]
    public void A_json_null_is_no_record()
    {
        Assert.Null(NotiDataJson.Read("null"));
    }

    /// <summary>
    /// An enum name is refused because ids travel as numbers, and 3000000000 because it exceeds the
    /// 32-bit limit of 2147483647.
    /// </summary>
    [Theory]
    [InlineData("[1]", "A notification payload is a JSON object, not [1]")]
    [InlineData("{\"id\":\"RemiderOne\"}", "Notification payload member \"id\" must be a 32-bit whole number, not \"RemiderOne\"")]
    [InlineData("{\"expires\":1.5}", "Notification payload member \"expires\" must be a whole number, not 1.5")]
    [InlineData("{\"rewardValue\":3000000000}", "Notification payload member \"rewardValue\" must be a 32-bit whole number, not 3000000000")]
    [InlineData("{\"time\":5}", "Notification payload member \"time\" must be a string, not 5")]
    public void A_payload_of_the_wrong_shape_is_refused_naming_the_member_and_value(string text, string message)
    {
        Assert.Equal(message, Assert.Throws<FormatException>(() => NotiDataJson.Read(text)).Message);
    }
}
