using System.Buffers.Binary;
using System.Numerics;

namespace Tovarix.Hashing;

/// <summary>
/// SHA-256 worked out in managed code. On Linux the system's hashing is OpenSSL's, which the process would load
/// and initialise for the few short texts the game and its built-in services hash (tokens, save checksums),
/// about 4 MB kept for the rest of the session. One source compiled into each project that hashes.
/// </summary>
internal static class Sha256
{
    private static readonly uint[] Rounds = MakeRounds();

    // The first 32 bits of the fractional parts of the cube roots of the first 64 primes.
    private static uint[] MakeRounds()
    {
        var k = new uint[64];
        var found = 0;
        for (var n = 2; found < 64; n++)
        {
            var prime = true;
            for (var d = 2; d * d <= n; d++)
                if (n % d == 0) { prime = false; break; }
            if (!prime) continue;
            var root = Math.Cbrt(n);
            k[found++] = (uint)(long)Math.Floor((root - Math.Floor(root)) * 4294967296.0);
        }
        return k;
    }

    public static byte[] Hash(ReadOnlySpan<byte> message)
    {
        var length = (message.Length + 8) / 64 * 64 + 64;
        var padded = new byte[length];
        message.CopyTo(padded);
        padded[message.Length] = 0x80;
        BinaryPrimitives.WriteUInt64BigEndian(padded.AsSpan(length - 8), (ulong)message.Length * 8);

        Span<uint> h = [0x6a09e667, 0xbb67ae85, 0x3c6ef372, 0xa54ff53a, 0x510e527f, 0x9b05688c, 0x1f83d9ab, 0x5be0cd19];
        Span<uint> w = stackalloc uint[64];
        for (var block = 0; block < length; block += 64)
        {
            for (var i = 0; i < 16; i++) w[i] = BinaryPrimitives.ReadUInt32BigEndian(padded.AsSpan(block + 4 * i));
            for (var i = 16; i < 64; i++)
            {
                var s0 = BitOperations.RotateRight(w[i - 15], 7) ^ BitOperations.RotateRight(w[i - 15], 18) ^ (w[i - 15] >> 3);
                var s1 = BitOperations.RotateRight(w[i - 2], 17) ^ BitOperations.RotateRight(w[i - 2], 19) ^ (w[i - 2] >> 10);
                w[i] = w[i - 16] + s0 + w[i - 7] + s1;
            }
            uint a = h[0], b = h[1], c = h[2], d = h[3], e = h[4], f = h[5], g = h[6], hh = h[7];
            for (var i = 0; i < 64; i++)
            {
                var t1 = hh + (BitOperations.RotateRight(e, 6) ^ BitOperations.RotateRight(e, 11) ^ BitOperations.RotateRight(e, 25))
                    + ((e & f) ^ (~e & g)) + Rounds[i] + w[i];
                var t2 = (BitOperations.RotateRight(a, 2) ^ BitOperations.RotateRight(a, 13) ^ BitOperations.RotateRight(a, 22))
                    + ((a & b) ^ (a & c) ^ (b & c));
                hh = g;
                g = f;
                f = e;
                e = d + t1;
                d = c;
                c = b;
                b = a;
                a = t1 + t2;
            }
            h[0] += a; h[1] += b; h[2] += c; h[3] += d; h[4] += e; h[5] += f; h[6] += g; h[7] += hh;
        }
        var digest = new byte[32];
        for (var i = 0; i < 8; i++) BinaryPrimitives.WriteUInt32BigEndian(digest.AsSpan(4 * i), h[i]);
        return digest;
    }
}
