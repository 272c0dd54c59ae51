namespace Ropeway.Game.Android;

/// <summary>Which notification; the number is also the id the plugin schedules and cancels it by.</summary>
public enum DataType
{
    HappyTime = 0,
    RemiderOne = 1,
    RemiderTwo = 2,
    RemiderThree = 3,
    LiveIsFull = 4,
    InfiniteLive = 5,
}

public enum RewardType
{
    None = 0,
    Live = 1,
    LiveInfinite = 2,
    Diamond = 3,
}

/// <summary>
/// What a notification promises, stored with it by the plugin and read back later to grant the
/// reward while it is still valid.
/// </summary>
public sealed class NotiData
{
    /// <summary>Local-time ticks after which the reward is void.</summary>
    public long expires;
    public DataType id;
    public RewardType rewardType;
    public int rewardValue;

    /// <summary>When it is due, in the device's general date-and-time text; for reading only.</summary>
    public string time = "";

    public NotiData()
    {
    }

    public NotiData(DataType id, DateTime time, RewardType rewardType = RewardType.LiveInfinite, int value = 0, int expiresInHours = 24)
    {
        this.id = id;
        this.rewardType = rewardType;
        rewardValue = value;
        this.time = time.ToString();
        expires = time.AddHours(expiresInHours).Ticks;
    }
}
