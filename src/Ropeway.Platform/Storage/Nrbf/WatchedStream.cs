namespace Ropeway.Platform.Storage.Nrbf;

/// <summary>
/// Reads through to a source and remembers whether the source itself failed. The decoder raises
/// I/O errors for bad bytes too (a negative string length, for one), and only this tells the
/// two apart.
/// </summary>
sealed class WatchedStream(Stream source) : Stream
{
    public bool SourceFailed { get; private set; }

    public override bool CanRead => source.CanRead;
    public override bool CanSeek => source.CanSeek;
    public override bool CanWrite => false;
    public override long Length => Watch(() => source.Length);

    public override long Position
    {
        get => Watch(() => source.Position);
        set => Watch(() => source.Position = value);
    }

    public override int Read(byte[] buffer, int offset, int count)
    {
        try
        {
            return source.Read(buffer, offset, count);
        }
        catch
        {
            SourceFailed = true;
            throw;
        }
    }

    public override int Read(Span<byte> buffer)
    {
        try
        {
            return source.Read(buffer);
        }
        catch
        {
            SourceFailed = true;
            throw;
        }
    }

    public override long Seek(long offset, SeekOrigin origin) => Watch(() => source.Seek(offset, origin));

    public override void Flush()
    {
    }

    public override void SetLength(long value) => throw new NotSupportedException();

    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    T Watch<T>(Func<T> call)
    {
        try
        {
            return call();
        }
        catch
        {
            SourceFailed = true;
            throw;
        }
    }
}
