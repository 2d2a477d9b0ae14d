using System.Security.Cryptography;

namespace Tovarix.Hashing;

/// <summary>
/// Unpredictable bytes and numbers from the kernel's generator on Linux (the system's generator there is
/// OpenSSL's, which would be loaded and initialised for this alone, about 4 MB kept for the whole session),
/// from the system's generator elsewhere. One source compiled into each project that needs them.
/// </summary>
internal static class KernelRandom
{
    private static readonly Lock Gate = new();
    private static FileStream? _device;

    public static void Fill(Span<byte> buffer)
    {
        if (!OperatingSystem.IsLinux())
        {
            RandomNumberGenerator.Fill(buffer);
            return;
        }
        lock (Gate)
        {
            _device ??= new FileStream("/dev/urandom", FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 0);
            _device.ReadExactly(buffer);
        }
    }

    public static byte[] GetBytes(int count)
    {
        var bytes = new byte[count];
        Fill(bytes);
        return bytes;
    }

    /// <summary>A number from 0 to <paramref name="toExclusive"/> − 1, every one equally likely.</summary>
    public static int GetInt32(int toExclusive) => GetInt32(0, toExclusive);

    /// <summary>A number from <paramref name="fromInclusive"/> to <paramref name="toExclusive"/> − 1, every one equally likely.</summary>
    public static int GetInt32(int fromInclusive, int toExclusive)
    {
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(toExclusive, fromInclusive);
        var range = (uint)(toExclusive - fromInclusive);
        // Draws past the last whole multiple of the range are thrown back, so no remainder is favoured.
        var limit = uint.MaxValue - uint.MaxValue % range;
        Span<byte> four = stackalloc byte[4];
        uint draw;
        do
        {
            Fill(four);
            draw = BitConverter.ToUInt32(four);
        } while (draw >= limit);
        return (int)(fromInclusive + draw % range);
    }
}
