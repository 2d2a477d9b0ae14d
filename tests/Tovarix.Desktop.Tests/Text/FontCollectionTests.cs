/*
 * Checks that one face can be taken out of a font collection and used as a font of its own. The
 * first test bakes glyphs of an installed CJK font with raylib and compares their advances, so it
 * is skipped where none is found. The others need no font: Collection, WithTable and Record write
 * small big-endian collections by hand, which Extract must either refuse with null or turn into a
 * smaller font.
 */
using Raylib_cs;
using Tovarix.Desktop.Text;

namespace Tovarix.Desktop.Tests.Text;

public class FontCollectionTests
{
    [SkippableTheory]
    [InlineData("ja", "日本語のあア漢字")]
    [InlineData("zh-Hans", "简体中文们这说")]
    public unsafe void A_face_lifted_out_of_a_collection_bakes_with_the_advances_measured(string forms, string text)
    {
        var codepoints = text.Select(c => (int)c).Distinct().ToArray();
        var (regular, bold) = SystemFonts.FindFallback(forms, codepoints);
        Skip.If(regular is null, "No CJK font is installed (fonts-noto-cjk).");

        foreach (var face in new[] { regular!, bold! })
        {
            foreach (var cp in codepoints) Assert.True(face.Has(cp), $"{face.Name} lacks '{char.ConvertFromUtf32(cp)}'.");
            const int px = 24;
            GlyphInfo* glyphs;
            // The arrays are pinned only for this call, while the glyphs are native memory that
            // lives on until UnloadFontData.
            fixed (byte* data = face.Data)
            fixed (int* cps = codepoints)
                glyphs = Raylib.LoadFontData(data, face.Data.Length, px, cps, codepoints.Length, FontType.Default);
            Assert.True(glyphs != null, $"{face.Name} does not load in the rasteriser.");
            try
            {
                for (var i = 0; i < codepoints.Length; i++)
                {
                    Assert.True(glyphs[i].Image.Width > 0, $"{face.Name}: '{char.ConvertFromUtf32(codepoints[i])}' baked empty.");
                    // The baked advance is in whole pixels: a measured 12.7 px baked as 12 leaves
                    // a gap of 0.7. The small negative bound allows for float rounding.
                    var gap = face.Advance(glyphs[i].Value) * px - glyphs[i].AdvanceX;
                    Assert.True(gap is > -0.01f and < 1f, $"{face.Name}: '{char.ConvertFromUtf32(glyphs[i].Value)}' is off by {gap} px.");
                }
            }
            finally { Raylib.UnloadFontData(glyphs, codepoints.Length); }
        }
    }

    /// <summary>
    /// The collections are 64 bytes long, so a header at 4000, 50 records of 16 bytes, or a table
    /// of 9000 bytes at 20 all run past the end.
    /// </summary>
    public static TheoryData<string, byte[], int> Malformed => new()
    {
        { "not a collection", [0, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0], 0 },
        { "face index past the count", Collection(faces: 1, faceOffset: 16, tables: 0), 1 },
        { "face header past the end", Collection(faces: 1, faceOffset: 4000, tables: 0), 0 },
        { "more table records than bytes", Collection(faces: 1, faceOffset: 16, tables: 50), 0 },
        { "table past the end", WithTable(Collection(faces: 1, faceOffset: 16, tables: 1), offset: 20, length: 9000), 0 },
        { "negative index", Collection(faces: 1, faceOffset: 16, tables: 0), -1 },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void A_malformed_collection_gives_no_face(string why, byte[] data, int index)
    {
        Assert.True(FontCollection.Extract(data, index) is null, why);
    }

    [Fact]
    public void The_face_asked_for_keeps_the_drawing_tables_and_drops_the_rest()
    {
        // Two faces; the second one's tables are a "cmap" and a "GSUB".
        var data = new byte[128];
        "ttcf"u8.CopyTo(data);
        // The low bytes of big-endian fields: two faces, whose offsets at 12 and 16 both name the
        // header at 28.
        data[11] = 2;
        data[15] = 28;
        data[19] = 28;
        data[28] = 0; data[29] = 1; data[30] = 0; data[31] = 0;
        // The table count, in the header at 28. The header takes 12 bytes and a record 16, which
        // puts the records at 40 and 56.
        data[33] = 2;
        Record(data, 40, "GSUB", 100, 4);
        Record(data, 56, "cmap", 104, 3);
        data[100] = 9; data[104] = 7; data[105] = 8; data[106] = 6;

        var face = FontCollection.Extract(data, 1)!;

        Assert.Equal(0x00010000u, System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(face));
        Assert.Equal(1, face[5]);
        Assert.Equal("cmap"u8.ToArray(), face[12..16]);
        // The new font has a 12-byte header and one record, whose offset field lies at 12 + 8 =
        // 20.
        var offset = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(face.AsSpan(20));
        Assert.Equal(new byte[] { 7, 8, 6 }, face[offset..(offset + 3)]);
        // The three bytes of "cmap" are padded to four, and nothing of "GSUB" follows.
        Assert.Equal(offset + 4, face.Length);
    }

    private static byte[] Collection(int faces, int faceOffset, int tables)
    {
        var data = new byte[64];
        "ttcf"u8.CopyTo(data);
        data[11] = (byte)faces;
        // Two bytes are enough for the offsets used here: 4000 becomes 0x0F, 0xA0.
        data[14] = (byte)(faceOffset >> 8);
        data[15] = (byte)faceOffset;
        // A header placed outside the array on purpose has no table count to write.
        if (faceOffset + 6 <= data.Length) data[faceOffset + 5] = (byte)tables;
        return data;
    }

    /// <summary>
    /// Writes into the given array. The record at 28 belongs to a face header at 16, which is 12
    /// bytes long.
    /// </summary>
    private static byte[] WithTable(byte[] data, int offset, int length)
    {
        Record(data, 28, "cmap", offset, length);
        return data;
    }

    /// <summary>
    /// The four bytes between tag and offset, the table's checksum, stay as they are.
    /// </summary>
    private static void Record(byte[] data, int at, string tag, int offset, int length)
    {
        System.Text.Encoding.ASCII.GetBytes(tag).CopyTo(data, at);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(data.AsSpan(at + 8), offset);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(data.AsSpan(at + 12), length);
    }
}
