/*
 * Feeds seeded random and damaged input to the preference store, the profile's loading and import,
 * and the SNTP client, and checks that each gives a result or one of the failures it is allowed.
 * Mutate damages a valid sample and the Random helpers build input from nothing. Every loop
 * catches the permitted exceptions and fails on others with the iteration and, where it is needed
 * to replay the case, the input. Profile, Engine and TimeHelper hold static state, so the store
 * loops reset it and set the clock before each load.
 */
using System.Globalization;
using System.Text;

namespace Tovarix.Game.Tests.Persistence;

/// <summary>
/// Random and mutated inputs for everything that reads what the outside world wrote: the store's file, its
/// entries, the cloud-save import and SNTP replies. Each run is seeded, so a failure names the iteration
/// and reproduces; together they take a few seconds.
/// </summary>
public sealed class FuzzTests : IDisposable
{
    /// <summary>
    /// Each test adds its own offset, 0 to 4, so the tests draw different sequences and a change to
    /// one leaves the input of the others as it was.
    /// </summary>
    private const int Seed = 20261224;

    private readonly TempFolder _dir = new();

    public void Dispose()
    {
        // The tests leave their stores and clocks in static fields; they are cleared here so that
        // a later test does not start from them.
        GameHost.ResetStatics();
        _dir.Dispose();
    }

    /// <summary>
    /// Pieces that random bytes would hardly ever form: JSON structure, field names, key names, the
    /// limits of long, a number too large for it, and characters that need more than one byte in
    /// UTF-8.
    /// </summary>
    private static readonly string[] Tokens =
    [
        "\"", "{", "}", "[", "]", ":", ",", "\\", "\\u0000", "\0", "null", "true", "-", "=", "&", "%",
        "\"int\":", "\"text\":", "\"entries\":", "\"format\":", "tovarix-preferences", "1.5", "1e400",
        "9223372036854775807", "-9223372036854775808", "99999999999999999999", "Balance", "LocalTimestamp",
        "TimeSave", "Soda", "Activities2000", "1001", "0", "  ", "ж", "\uFFFD", "==", "+5",
    ];

    /// <summary>One to four random edits: bits flipped, bytes set, tokens inserted, ranges cut, doubled or truncated.</summary>
    private static byte[] Mutate(Random random, byte[] input)
    {
        var bytes = new List<byte>(input);
        for (var edits = random.Next(1, 5); edits > 0; edits--)
        {
            // An empty list gets position 0, which is still valid for inserting. The edits that
            // need existing bytes are guarded by their conditions, and when a guard fails the
            // default case inserts junk instead.
            var at = bytes.Count == 0 ? 0 : random.Next(bytes.Count);
            switch (random.Next(7))
            {
                // Flips exactly one of the eight bits, so the byte is sure to change.
                case 0 when bytes.Count > 0: bytes[at] ^= (byte)(1 << random.Next(8)); break;
                case 1 when bytes.Count > 0: bytes[at] = (byte)random.Next(256); break;
                case 2: bytes.InsertRange(at, Encoding.UTF8.GetBytes(Tokens[random.Next(Tokens.Length)])); break;
                // Next excludes its upper bound, hence the + 1: with 5 bytes left it removes 1 to
                // 5, and with 100 left 1 to 32.
                case 3 when bytes.Count > 0: bytes.RemoveRange(at, random.Next(1, Math.Min(32, bytes.Count - at) + 1)); break;
                case 4 when bytes.Count > 0:
                    var length = random.Next(1, Math.Min(64, bytes.Count - at) + 1);
                    // GetRange makes a copy first, so the piece can be put back anywhere, even
                    // inside the range it came from.
                    bytes.InsertRange(random.Next(bytes.Count), bytes.GetRange(at, length));
                    break;
                // Cuts off everything from the position on; at position 0 this leaves an empty
                // file, which is wanted as a case.
                case 5: bytes.RemoveRange(at, bytes.Count - at); break;
                default:
                    var junk = new byte[random.Next(1, 16)];
                    random.NextBytes(junk);
                    bytes.InsertRange(at, junk);
                    break;
            }
        }
        return bytes.ToArray();
    }

    /// <summary>A store file as the game writes it, with a few values.</summary>
    private byte[] ValidStoreFile()
    {
        // The values include the largest long and a negative count, so even a lightly damaged file
        // brings extreme numbers into the income calculations.
        var path = StoreWriter.WriteFile(Path.Combine(_dir.Path, "seed"), GameHost.DefaultStart.AddHours(-1),
            (Data.Balance, 5000), (Data.Soda, 3), (Data.ChristmasTree, long.MaxValue), (Data.Railroads, -5));
        return File.ReadAllBytes(path);
    }

    [Fact]
    public void MutatedStoreFilesNeverThrowOutOfLoadingAndWhatCouldNotBeReadIsKept()
    {
        var random = new Random(Seed);
        var valid = ValidStoreFile();
        for (var i = 0; i < 1500; i++)
        {
            // About one input in ten is pure noise. The rest start from a valid file, so that they
            // get past the first checks and reach the deeper parsing.
            var input = random.Next(10) == 0 ? RandomBytes(random) : Mutate(random, valid);
            // A folder per iteration, so that a set-aside copy found in it can only come from this
            // input.
            var folder = Path.Combine(_dir.Path, i.ToString(CultureInfo.InvariantCulture));
            Directory.CreateDirectory(folder);
            var path = Path.Combine(folder, "preferences.json");
            File.WriteAllBytes(path, input);
            try
            {
                // Statics must be reset and the clock fixed before the load, or the previous
                // iteration's profile and time would take part in it.
                GameHost.ResetStatics();
                TimeHelper.Clock = new ManualWallClock(GameHost.DefaultStart);
                var store = new PreferenceStore(path);
                Profile.Store = store;
                Profile.Load();
                Engine.UpdateCachedIncomes();
                Profile.Save();
                // Looked up after the save on purpose: saving writes the store again, and the
                // unreadable original must have survived that.
                var kept = Directory.GetFiles(folder, "preferences.json.unreadable-*").Select(File.ReadAllBytes).ToList();
                // Compares whole contents, so a copy that was cut short or re-encoded does not
                // count as kept.
                if (store.LoadFailed) Assert.Contains(kept, k => k.AsSpan().SequenceEqual(input));
            }
            catch (TimeCheckException) when (WatermarkAhead())
            {
            }
            catch (Exception e) when (e is not Xunit.Sdk.XunitException)
            {
                // Base64 lets the exact bytes be copied from the failure message, whatever they
                // contain. Failed assertions are left out of this catch and keep their own
                // message.
                Assert.Fail($"iteration {i}: {e.GetType().Name}: {e.Message}\ninput: {Convert.ToBase64String(input)}");
            }
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void RandomStoreEntriesNeverThrowOutOfLoading()
    {
        var random = new Random(Seed + 1);
        for (var i = 0; i < 3000; i++)
        {
            GameHost.ResetStatics();
            TimeHelper.Clock = new ManualWallClock(GameHost.DefaultStart);
            var store = new PreferenceStore();
            // Four equally likely cases: no password entry at all, an empty one, random text, and
            // the password StoreWriter itself uses.
            var password = random.Next(4) switch { 0 => null, 1 => "", 2 => RandomText(random), _ => StoreWriter.Password };
            if (password is not null) store.SetString(Profile.PasswordKey, password);
            var description = new StringBuilder($"password {password ?? "(none)"}:");
            for (var n = random.Next(0, 12); n > 0; n--)
            {
                var key = DataKeys.All[random.Next(DataKeys.All.Length)];
                var value = RandomValueText(random);
                // Three names in five are a real key encrypted with the password of this store,
                // one is the key's hash and one is random text. Without a password entry the usual
                // one is used for encrypting.
                var name = random.Next(5) switch
                {
                    0 => Md5.Encode(key.ToString()),
                    1 => RandomText(random),
                    _ => B64X.Encrypt(key.ToString(), password ?? StoreWriter.Password),
                };
                // Half the values are encrypted with the hash of their entry's name, as
                // StoreWriter's reader would need to decrypt them; the others are plain or random
                // text.
                var text = random.Next(4) switch
                {
                    0 => value,
                    1 => RandomText(random),
                    _ => B64X.Encrypt(value, Md5.Encode(name)),
                };
                // Now and then the entry is an integer where text is expected, so a wrong type is
                // covered as well.
                if (random.Next(10) == 0) store.SetInt(name, random.Next());
                else store.SetString(name, text);
                description.Append($" {key} {name}={text}");
            }
            try
            {
                Profile.Store = store;
                Profile.Load();
                Engine.UpdateCachedIncomes();
                // Loading extreme values may succeed and the trouble appear later in the sums, so
                // the derived figures are worked out inside the same try.
                _ = (Engine.CalcInfluence(), Engine.CalcThiefSum(), Engine.CalcTaxSum(1), Engine.CalcTotal(), Engine.CalcPlan5Total());
                Profile.Save();
            }
            catch (TimeCheckException) when (WatermarkAhead())
            {
                // A watermark over a day ahead of the clock stops the game: the answer for such a save.
            }
            catch (Exception e)
            {
                Assert.Fail($"iteration {i}: {e.GetType().Name}: {e.Message}\n{description}");
            }
        }
    }

    [Fact]
    public void RandomAndMutatedImportsEitherLoadOrFailLeavingTheProfileAsItWas()
    {
        var random = new Random(Seed + 2);
        using var p = new StaticProfile();
        Profile.Set(Data.Balance, 42);
        Profile.Set(Data.Soda, 2);
        // Written to the store too, because a failed import is checked against both the profile in
        // memory and the entries in the store.
        Profile.Save();
        // The timestamp is 100 seconds behind the clock, so the undamaged text does not trip the
        // check for a watermark in the future.
        var valid = Encoding.UTF8.GetBytes($"Balance=5&Clicked=7&LocalTimestamp={p.Now - 100}&Soda=3&TimeSave=9");
        for (var i = 0; i < 5000; i++)
        {
            var text = random.Next(3) switch
            {
                0 => RandomImport(random),
                1 => RandomText(random),
                _ => Encoding.UTF8.GetString(Mutate(random, valid)),
            };
            var table = Profile.Serialize();
            // Copied into a dictionary of its own, since the store may change during the import.
            var entries = p.Store.Keys.ToDictionary(k => k, k => p.Store.GetString(k));
            try
            {
                Profile.Load(text);
            }
            catch (Exception e) when (e is FormatException or OverflowException or TimeCheckException)
            {
                // Uses True with a message rather than Equal, so the failure names the iteration
                // and the import text.
                Assert.True(table == Profile.Serialize(), $"iteration {i}: a failed import changed the profile: \"{text}\"");
                Assert.Equal(entries, p.Store.Keys.ToDictionary(k => k, k => p.Store.GetString(k)));
                // Nothing changed, so the reference profile is still in place and needs no
                // restoring.
                continue;
            }
            catch (Exception e)
            {
                Assert.Fail($"iteration {i}: {e.GetType().Name}: {e.Message}\nimport: \"{text}\"");
            }
            // An import that was taken is a whole profile again: put the reference one back for the next round.
            Profile.Load($"Balance=42&Soda=2&LocalTimestamp={p.Now}");
            // Brings the stored entries back in line with the reference profile, from which the
            // next iteration takes its snapshot.
            Profile.Save();
        }
    }

    [Fact]
    public void RandomSntpRepliesDecodeToATimeOrAreRefusedAsTooShort()
    {
        var random = new Random(Seed + 3);
        var earliest = new DateTime(1900, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        // Seconds are counted from 1900 in 32 bits, and the fraction adds less than one more, so
        // 2^32 seconds after 1900 is the upper bound. Adding 1.0 makes the sum a double; in uint
        // it would wrap to 0.
        var latest = earliest.AddSeconds(uint.MaxValue + 1.0);
        for (var i = 0; i < 5000; i++)
        {
            // One reply in six is 0 to 47 bytes long, below the 48 of a full SNTP packet; the
            // others have 48 to 99 bytes.
            var reply = new byte[random.Next(6) == 0 ? random.Next(48) : random.Next(48, 100)];
            random.NextBytes(reply);
            // The largest timestamp a reply can carry.
            if (reply.Length >= 48 && random.Next(4) == 0) reply.AsSpan(40, 8).Fill(0xFF);
            try
            {
                // The transmit time takes up bytes 40 to 47, which is why 48 bytes are the least
                // that can be decoded. An ArgumentException for a longer reply is not caught below
                // and fails the test.
                var time = SntpClient.DecodeTransmitTime(reply);
                Assert.InRange(time, earliest, latest);
            }
            catch (ArgumentException) when (reply.Length < 48)
            {
            }
        }
    }

    [Fact]
    public void HostileRepliesFromARealPeerNeverThrowAnythingButTheNoConnectionError()
    {
        var random = new Random(Seed + 4);
        // Fewer rounds than the other loops, since each one opens a real UDP socket and exchanges
        // packets.
        for (var i = 0; i < 60; i++)
        {
            var reply = new byte[random.Next(4) == 0 ? random.Next(48) : random.Next(48, 600)];
            random.NextBytes(reply);
            // Port 0 lets the system choose a free port; the client reads the chosen one from the
            // responder.
            using var server = new UdpResponder("127.0.0.1", 0, reply);
            var client = new SntpClient([server.Host], server.Port, timeoutMs: 2000);
            try
            {
                client.GetNetworkTimeUtc();
            }
            catch (Exception e) when (e.Message == "Connection unavilable")
            {
                // The connection error is right for a reply under 48 bytes. Random content of full
                // length must still give a time.
                Assert.True(reply.Length < 48, $"iteration {i}: a reply of {reply.Length} bytes was refused");
            }
        }
    }

    /// <summary>
    /// Used in exception filters: a TimeCheckException passes only if the loaded timestamp is more
    /// than 86400 seconds ahead of the clock. Otherwise the filter is false and the general catch
    /// reports a failure.
    /// </summary>
    private static bool WatermarkAhead() => TimeHelper.Elapsed(TimeHelper.TimeSecondsUtc, Profile.Get(Data.LocalTimestamp)) > 86400;

    private static byte[] RandomBytes(Random random)
    {
        var bytes = new byte[random.Next(0, 400)];
        random.NextBytes(bytes);
        return bytes;
    }

    private static string RandomText(Random random)
    {
        var sb = new StringBuilder();
        for (var n = random.Next(0, 24); n > 0; n--)
            sb.Append(random.Next(4) == 0 ? Tokens[random.Next(Tokens.Length)] : (char)random.Next(32, 0x500));
        return sb.ToString();
    }

    /// <summary>
    /// The case around the start time reaches 200000 seconds, about 2.3 days, either way, so
    /// timestamps fall on both sides of the one-day limit.
    /// </summary>
    private static string RandomValueText(Random random) => random.Next(6) switch
    {
        0 => long.MinValue.ToString(CultureInfo.InvariantCulture),
        1 => long.MaxValue.ToString(CultureInfo.InvariantCulture),
        2 => random.NextInt64(-1000, 1000).ToString(CultureInfo.InvariantCulture),
        3 => (TimeHelper.ToSeconds(GameHost.DefaultStart) + random.NextInt64(-200000, 200000)).ToString(CultureInfo.InvariantCulture),
        4 => random.NextInt64().ToString(CultureInfo.InvariantCulture),
        _ => RandomText(random),
    };

    /// <summary>Pairs of key names (some not keys, some numbers) and values (some not numbers), with stray separators.</summary>
    private static string RandomImport(Random random)
    {
        var pieces = new List<string>();
        // Zero pieces are possible and give an empty import.
        for (var n = random.Next(0, 10); n > 0; n--)
        {
            var key = random.Next(8) switch
            {
                0 => RandomText(random),
                1 => ((int)DataKeys.All[random.Next(DataKeys.All.Length)]).ToString(CultureInfo.InvariantCulture),
                _ => DataKeys.All[random.Next(DataKeys.All.Length)].ToString(),
            };
            // One pair in ten has no separator and one in ten has two, so key and value run
            // together or the value starts with "=".
            var separator = random.Next(10) switch { 0 => "", 1 => "==", _ => "=" };
            var extra = random.Next(12) == 0 ? "=" + RandomValueText(random) : "";
            pieces.Add(key + separator + RandomValueText(random) + extra);
        }
        // A doubled "&" leaves empty pieces between the pairs.
        return string.Join(random.Next(10) == 0 ? "&&" : "&", pieces);
    }
}
