namespace Ropeway.Platform.Services.Share;

/// <summary>A share sheet that only remembers what it was asked to share; for tests and headless runs.</summary>
public sealed class RecordingNativeShare : INativeShare
{
    readonly List<SharedItem> _shared = [];

    /// <summary>Thrown by every share when set, to stand for a failing system sheet.</summary>
    public Exception? FailWith { get; set; }

    public IReadOnlyList<SharedItem> Shared
    {
        get
        {
            lock (_shared)
                return [.. _shared];
        }
    }

    public void Share(string? text, string filePath)
    {
        if (FailWith != null)
            throw FailWith;
        // The file as it was at the moment of sharing: the game overwrites it on the next share.
        byte[]? bytes = File.Exists(filePath) ? File.ReadAllBytes(filePath) : null;
        lock (_shared)
            _shared.Add(new SharedItem(text, filePath, bytes));
    }
}

/// <summary>One share request: its text, its file, and the file's bytes when it was shared (null when missing).</summary>
public sealed record SharedItem(string? Text, string FilePath, byte[]? FileBytes);
