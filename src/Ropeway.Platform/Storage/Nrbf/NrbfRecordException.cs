namespace Ropeway.Platform.Storage.Nrbf;

/// <summary>
/// A stored record that could not be read. The message is written to be logged as it is, after
/// the name of the record.
/// </summary>
public sealed class NrbfRecordException : Exception
{
    public NrbfRecordException(NrbfRecordFault kind, string message, Exception? innerException = null)
        : base(message, innerException)
    {
        Kind = kind;
    }

    public NrbfRecordFault Kind { get; }
}
