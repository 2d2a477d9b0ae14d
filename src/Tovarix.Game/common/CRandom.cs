using Tovarix.Hashing;

namespace Tovarix.Game;

/// <summary>
/// Random integers from the cryptographic generator, read from a 1024-byte buffer that is refilled whole
/// when used up. Main thread only. Tests can install a deterministic byte source through <see cref="Source"/>.
/// </summary>
public static class CRandom
{
    private const int BufferSize = 1024;
    private static readonly byte[] Buffer = new byte[BufferSize];
    private static int _offset = BufferSize;
    private static Action<byte[]> _source = FillSecure;

    private static void FillSecure(byte[] buffer) => KernelRandom.Fill(buffer);

    /// <summary>Fills the buffer; the cryptographic generator unless a test replaced it.</summary>
    public static Action<byte[]> Source
    {
        get => _source;
        set
        {
            _source = value ?? FillSecure;
            _offset = BufferSize;
        }
    }

    /// <summary>Makes every draw come from <paramref name="values"/> in turn (each 0 to 2147483647), for tests.</summary>
    public static void UseSequence(params int[] values)
    {
        var index = 0;
        Source = buffer =>
        {
            for (var i = 0; i + 4 <= buffer.Length; i += 4)
            {
                BitConverter.TryWriteBytes(buffer.AsSpan(i, 4), values.Length == 0 ? 0 : values[index % values.Length]);
                index++;
            }
        };
    }

    /// <summary>Back to the cryptographic generator.</summary>
    public static void Reset() => Source = FillSecure;

    /// <summary>0 to 2147483647.</summary>
    public static int GetRandom()
    {
        if (_offset + 4 > BufferSize)
        {
            _source(Buffer);
            _offset = 0;
        }
        var value = BitConverter.ToInt32(Buffer, _offset);
        _offset += 4;
        return value & int.MaxValue;
    }

    /// <summary>0 to max − 1 (max at least 1); the remainder's small bias is accepted.</summary>
    public static int GetRandom(int max) => GetRandom() % max;

    /// <summary>min to max − 1.</summary>
    public static int GetRandom(int min, int max)
    {
        if (max < min) throw new ArgumentOutOfRangeException(nameof(max), "max must not be below min.");
        return min + GetRandom(max - min);
    }

    /// <summary>True when a draw from 0 … 100 is below <paramref name="c"/>: Chance(100) fails once in 101.</summary>
    public static bool Chance(int c) => GetRandom(0, 101) < c;

    /// <summary>Chance of <paramref name="c"/> × 100, truncated toward zero.</summary>
    public static bool Chance(float c) => Chance((int)(c * 100));
}
