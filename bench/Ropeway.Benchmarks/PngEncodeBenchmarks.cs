using BenchmarkDotNet.Attributes;
using Ropeway.Platform.Services.Share;
using SixLabors.ImageSharp;
using SixLabors.ImageSharp.PixelFormats;
using PeerEncoder = SixLabors.ImageSharp.Formats.Png.PngEncoder;

namespace Ropeway.Benchmarks;

/// <summary>
/// The share's PNG encode of a phone-sized frame (level 24 as drawn at 1080×1920), against
/// ImageSharp writing the same pixels as 8-bit RGB with adaptive filtering at its default level.
/// Prints each output's size, as equal speed at a larger file would be no win.
/// </summary>
[MemoryDiagnoser]
public class PngEncodeBenchmarks
{
    Image<Rgba32> _picture = null!;
    byte[] _rgba = null!;
    readonly PeerEncoder _peer = new()
    {
        ColorType = SixLabors.ImageSharp.Formats.Png.PngColorType.Rgb,
        BitDepth = SixLabors.ImageSharp.Formats.Png.PngBitDepth.Bit8,
        FilterMethod = SixLabors.ImageSharp.Formats.Png.PngFilterMethod.Adaptive,
        CompressionLevel = SixLabors.ImageSharp.Formats.Png.PngCompressionLevel.DefaultCompression,
    };

    [GlobalSetup]
    public void Load()
    {
        _picture = Image.Load<Rgba32>(Path.Combine(AppContext.BaseDirectory, "pictures", "level24-1080x1920.png"));
        _rgba = new byte[_picture.Width * _picture.Height * 4];
        _picture.CopyPixelDataTo(_rgba);
        Console.WriteLine($"// {_picture.Width}x{_picture.Height}: ours {Ours().Length} bytes, ImageSharp {ImageSharp().Length} bytes");
    }

    [GlobalCleanup]
    public void Close()
    {
        PngRowFilter.UseVectors = true;
        _picture.Dispose();
    }

    [Benchmark(Baseline = true)]
    public byte[] Ours() => PngEncoder.EncodeRgb(_picture.Width, _picture.Height, _rgba);

    [Benchmark]
    public byte[] OursByteAtATime()
    {
        PngRowFilter.UseVectors = false;
        try
        {
            return Ours();
        }
        finally
        {
            PngRowFilter.UseVectors = true;
        }
    }

    [Benchmark]
    public byte[] ImageSharp()
    {
        using var stream = new MemoryStream();
        _picture.Save(stream, _peer);
        return stream.ToArray();
    }
}
