/*
 * Measures writing a two-number record to a new array and to a reused stream, and reading it back.
 * The writer and reader share one layout, and Setup makes the bytes that Read parses with the same
 * writer.
 */
using BenchmarkDotNet.Attributes;
using Ropeway.Platform.Storage.Nrbf;

namespace Ropeway.Benchmarks;

/// <summary>Cost of turning the progress record into its file bytes and back.</summary>
[MemoryDiagnoser]
public class NrbfBenchmarks
{
    static readonly Int32RecordLayout PlayerData = new(
        "PlayerData", "Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null", ["currentLevel", "levelUnlocked"]);

    readonly NrbfRecordWriter _writer = new(PlayerData);
    readonly NrbfRecordReader _reader = new(PlayerData);
    readonly int[] _values = [12, 17];
    MemoryStream _target = null!;
    MemoryStream _source = null!;

    [GlobalSetup]
    public void Setup()
    {
        // Sized to the record's byte count up front, so that writing one record need not grow the
        // buffer.
        _target = new MemoryStream(_writer.ByteCount);
        _source = new MemoryStream(_writer.ToBytes(_values), writable: false);
    }

    [Benchmark]
    public byte[] WriteToBytes() => _writer.ToBytes(_values);

    [Benchmark]
    public long WriteToStream()
    {
        // Rewinding makes each write replace the last one; otherwise the stream would grow with
        // every call.
        _target.Position = 0;
        _writer.Write(_target, _values);
        return _target.Position;
    }

    [Benchmark]
    public int[] Read()
    {
        // The previous read moved the position on, so the stream must be rewound before the same
        // bytes can be read again.
        _source.Position = 0;
        return _reader.Read(_source);
    }
}
