namespace Ropeway.Platform.Storage.Nrbf;

/// <summary>Why a stored record could not be read.</summary>
public enum NrbfRecordFault
{
    /// <summary>The bytes are not a complete, well-formed object-graph stream.</summary>
    Damaged,

    /// <summary>A well-formed stream that holds something other than the expected record.</summary>
    WrongType,
}
