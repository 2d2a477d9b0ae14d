/*
 * Follows a save text out of one game and into another: export to a file and the clipboard,
 * reading and checking the text, the screen that compares both games, and the confirmation.
 * SaveTransfer.Wrap builds the text and SaveTransfer.Read gives it a status; OfferImport opens the
 * screen only for a text that reads well, and the profile is replaced only when ConfirmImport is
 * clicked. Texts arrive by file, clipboard or a drop onto the window. Profile is static, so one
 * game must be disposed before the next starts.
 */
namespace Tovarix.Game.Tests;

/// <summary>The save as text: export, import through the comparison, and every damaged text refused with nothing changed.</summary>
public sealed class SaveTransferTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so tests do not see each other's
    /// files, while two games within one test share the folder.
    /// </summary>
    private readonly TempFolder _exports = new();

    public void Dispose() => _exports.Dispose();

    /// <summary>
    /// The caller owns the returned host and must dispose it.
    /// </summary>
    private GameHost NewGame()
    {
        var game = new GameHost(startPage: 7);
        game.Engine.ExportFolder = _exports.Path;
        // The game fades in before its buttons take presses.
        game.Seconds(2);
        return game;
    }

    /// <summary>
    /// A profile begun three days (259200 s) ago whose watermark equals the given time, so the
    /// clock check has nothing to object to when that time is the present.
    /// </summary>
    private static string ValidText(long now) => SaveTransfer.Wrap($"Balance=123456&Soda=7&Clicked=789&StartTime={now - 3 * 86400}&LocalTimestamp={now}");

    [Fact]
    public void AGameExportedInOneFolderIsImportedInAnotherAfterBothAreShownAndTheOldOneIsKept()
    {
        string exported;
        // The block disposes the first game before the second is built; after that, only the
        // exported file carries its values over.
        using (var first = NewGame())
        {
            Profile.Set(Data.Balance, 123456);
            Profile.Set(Data.Soda, 7);
            Profile.Set(Data.Clicked, 789);
            first.Click("ComputersButton");
            first.Click("ExportSaveButton");

            exported = Assert.Single(Directory.GetFiles(_exports.Path));
            Assert.Equal("tovarix-2026-06-01.save", Path.GetFileName(exported));
            // The file may end in white space that the clipboard text lacks, hence the Trim.
            Assert.Equal(first.Host.Clipboard.GetText(), File.ReadAllText(exported).Trim());
            Assert.Equal(first.Says("%SaveExportedCopied%", exported), first.Comment());
            // The file name holds only the date, so a second export on the same day must choose
            // another name and not overwrite the first.
            first.Engine.ExportSave();
            Assert.Equal(2, Directory.GetFiles(_exports.Path).Length);
        }

        using var second = NewGame();
        Profile.Set(Data.Balance, 55);
        second.Engine.ImportFile(exported);

        var screen = second.Engine.ImportScreen!;
        Assert.True(screen.IsOpen);
        // Column 0 shows the running game and column 1 the one offered; the profile still holds 55
        // at this point.
        Assert.Equal("55 " + second.Says("%Rubles%"), screen.Values[1, 0].PlainText);
        Assert.Equal(Extensions.ToPriceLong(123456) + " " + second.Says("%Rubles%"), screen.Values[1, 1].PlainText);
        Assert.Equal(("0", "1"), (screen.Values[3, 0].PlainText, screen.Values[3, 1].PlainText));
        second.Click("ConfirmImport");

        Assert.False(screen.IsOpen);
        Assert.Equal((123456L, 7L, 789L), (Profile.Get(Data.Balance), Profile.Get(Data.Soda), Profile.Get(Data.Clicked)));
        Assert.Equal(second.Says("%SaveImported%"), second.Comment());
        // Confirming first puts the replaced game into the data folder, and the backup can itself
        // be read as a save: its balance is 55, not 123456.
        var backup = Assert.Single(Directory.GetFiles(second.Host.DataDir, "backup-*.save"));
        Assert.Equal(55, SaveTransfer.Read(File.ReadAllText(backup)).Values![Data.Balance]);
        // The same once-a-day rule as a cloud load.
        second.Engine.OfferImport(File.ReadAllText(exported));
        Assert.False(screen.IsOpen);
        Assert.Equal(second.Says("%GameLoadTimeout%"), second.Comment());
    }

    [Fact]
    public void TheClipboardImportsPastedTextOrTheFileItNamesAndKeepingMineChangesNothing()
    {
        using var game = NewGame();
        Profile.Set(Data.Balance, 42);
        var screen = game.Engine.ImportScreen!;

        // Pasted text often picks up line breaks, so blanks around it and a newline inside it,
        // here at position 30, must not count as damage.
        game.Host.Clipboard.SetText("\n  " + ValidText(TimeHelper.TimeSecondsUtc).Insert(30, "\n") + "  \n");
        game.Engine.ImportSave();
        Assert.True(screen.IsOpen);
        game.Click("KeepMine");
        Assert.Equal(42, Profile.Get(Data.Balance));
        Assert.Equal(game.Says("%Cancelled%"), game.Comment());

        var file = _exports.File("named.save");
        File.WriteAllText(file, ValidText(TimeHelper.TimeSecondsUtc));
        // This time the clipboard holds a path, and the save is read from the file it names.
        game.Host.Clipboard.SetText(file);
        game.Engine.ImportSave();
        Assert.True(screen.IsOpen);
        // Closing the screen without an answer must also leave the game alone; the last balance
        // check covers this.
        screen.Close();

        // With nothing to import, the player is told how to do it and no refusal is shown.
        game.Host.Clipboard.SetText("");
        game.Engine.ImportSave();
        Assert.Equal(game.Says("%ImportHowTo%"), game.Comment());
        Assert.Equal(42, Profile.Get(Data.Balance));
    }

    [Theory]
    [InlineData("truncated", SaveTextStatus.Damaged)]
    [InlineData("half", SaveTextStatus.Damaged)]
    [InlineData("one character changed", SaveTextStatus.Damaged)]
    [InlineData("checksum changed", SaveTextStatus.Damaged)]
    [InlineData("not base64", SaveTextStatus.Damaged)]
    [InlineData("other version", SaveTextStatus.OtherVersion)]
    [InlineData("empty", SaveTextStatus.Empty)]
    [InlineData("blank", SaveTextStatus.Empty)]
    [InlineData("10 MB", SaveTextStatus.TooLarge)]
    [InlineData("a cloud-save text", SaveTextStatus.NotASave)]
    [InlineData("intact but no profile", SaveTextStatus.NotAProfile)]
    public void ADamagedTextIsRefusedWithItsReasonAndNothingChanges(string damage, SaveTextStatus expected)
    {
        using var game = NewGame();
        Profile.Set(Data.Balance, 42);
        var before = Profile.Serialize();
        var valid = ValidText(TimeHelper.TimeSecondsUtc);
        // The text is divided by colons: the third field is the Base64 payload, the version stands
        // just before it and the checksum ends the text.
        var payload = valid.Split(':')[2];
        // The single-character changes choose a replacement that differs from what is there, so
        // the text is damaged whatever the clock put into it. The cloud-save text is a bare
        // profile without the wrapping, and the last case has a correct checksum around an unknown
        // key.
        var text = damage switch
        {
            "truncated" => valid[..^3],
            "half" => valid[..(valid.Length / 2)],
            "one character changed" => valid[..20] + (valid[20] == 'Q' ? 'R' : 'Q') + valid[21..],
            "checksum changed" => valid[..^1] + (valid[^1] == '0' ? '1' : '0'),
            "not base64" => valid.Replace(payload, "!!" + payload[2..]),
            "other version" => valid.Replace(":1:", ":2:"),
            "empty" => "",
            "blank" => " \n\t ",
            "10 MB" => new string('A', 10 * 1024 * 1024),
            "a cloud-save text" => "Balance=999999",
            "intact but no profile" => SaveTransfer.Wrap("Balance=5&Nonsense=3"),
            _ => throw new ArgumentOutOfRangeException(nameof(damage)),
        };

        // The status is checked directly first, then through the game, which must show the message
        // belonging to that status.
        Assert.Equal(expected, SaveTransfer.Read(text).Status);
        game.Engine.OfferImport(text);

        Assert.False(game.Engine.ImportScreen!.IsOpen);
        Assert.Equal(game.Says(SaveTransfer.RefusalKey(expected)), game.Comment());
        Assert.Equal(before, Profile.Serialize());
        // Backups belong to confirmed imports, so a refusal must not leave one.
        Assert.Empty(Directory.GetFiles(game.Host.DataDir, "backup-*"));
    }

    [Fact]
    public void AnImportWhoseClockIsADayAheadStopsTheGameAsACloudLoadWould()
    {
        using var game = NewGame();
        var now = TimeHelper.TimeSecondsUtc;
        // The text is intact and its watermark lies 172800 seconds ahead, twice the allowed day.
        // The screen therefore still opens, and the clock check strikes only after the
        // confirmation.
        game.Engine.OfferImport(SaveTransfer.Wrap($"Balance=5&LocalTimestamp={now + 2 * 86400}"));
        game.Click("ConfirmImport");

        Assert.True(game.Engine.IsStopped);
        Assert.Equal(104, TimeCheckException.ErrorCode);
    }

    [Fact]
    public void OnlyASmallRegularFileIsRead()
    {
        using var game = NewGame();
        Profile.Set(Data.Balance, 42);
        var big = _exports.File("big.save");
        // One byte more than four times the permitted text length, so the file is refused for its
        // size and not for its contents.
        File.WriteAllBytes(big, new byte[SaveTransfer.MaxTextLength * 4 + 1]);
        var folder = Directory.CreateDirectory(_exports.File("folder.save")).FullName;
        var link = _exports.File("link.save");
        File.WriteAllText(_exports.File("target.save"), ValidText(TimeHelper.TimeSecondsUtc));
        // The link points to a valid save, so its refusal can only be due to its being a link.
        File.CreateSymbolicLink(link, _exports.File("target.save"));

        game.Engine.ImportFile(big);
        Assert.Equal(game.Says("%ImportTooLarge%"), game.Comment());
        // A folder, a link and a missing path share one message and must not throw.
        foreach (var unreadable in new[] { folder, link, _exports.File("missing.save") })
        {
            game.Engine.ImportFile(unreadable);
            Assert.Equal(game.Says("%ImportUnreadableFile%"), game.Comment());
        }
        Assert.False(game.Engine.ImportScreen!.IsOpen);
        Assert.Equal(42, Profile.Get(Data.Balance));
    }

    [Fact]
    public void AFileDroppedOntoTheWindowIsOfferedForImport()
    {
        using var game = NewGame();
        var file = _exports.File("dropped.save");
        File.WriteAllText(file, ValidText(TimeHelper.TimeSecondsUtc));

        // The drop only reaches the input here; a frame has to run before the game offers the
        // file.
        game.Runtime.Input.DropFile(file);
        game.Frame();

        Assert.True(game.Engine.ImportScreen!.IsOpen);
    }

    /// <summary>Thousands of random damages: none throws, none changes the game, and what still reads is the same save.</summary>
    [Fact]
    public void ASeededFuzzOfTheImportNeverChangesTheGameUnasked()
    {
        using var game = NewGame();
        Profile.Set(Data.Balance, 42);
        var before = Profile.Serialize();
        var valid = ValidText(TimeHelper.TimeSecondsUtc);
        var original = SaveTransfer.Read(valid).Profile;
        // The fixed seed repeats the same random draws on each run, so a failing round can be
        // reproduced.
        var random = new Random(2312);
        // Mixes Base64 characters, the field separator, white space and non-ASCII letters, so a
        // damaged text may look plausible or plainly foreign.
        const string alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789+/=:- \n\u00e9\u0416\uFFFD";
        for (var round = 0; round < 2000; round++)
        {
            var text = valid;
            // One to three damages are stacked. The length check ends the loop once a cut has left
            // nothing, because an empty text has no character to remove or replace.
            for (var m = random.Next(1, 4); m > 0 && text.Length > 0; m--)
            {
                var at = random.Next(text.Length);
                var c = alphabet[random.Next(alphabet.Length)];
                // In order: delete, insert or replace a character, drop the tail, drop the head. A
                // cut of the head at position 0 changes nothing, so some rounds can still hold a
                // valid text.
                text = random.Next(5) switch
                {
                    0 => text.Remove(at, 1),
                    1 => text.Insert(at, c.ToString()),
                    2 => text[..at] + c + text[(at + 1)..],
                    3 => text[..at],
                    _ => text[at..],
                };
            }

            var read = SaveTransfer.Read(text);
            // Some damage is harmless, such as an added newline. A text that still reads must then
            // give exactly the original profile, never a different one.
            if (read.Status == SaveTextStatus.Ok) Assert.Equal(original, read.Profile);
            game.Engine.OfferImport(text);
            // Closes the comparison unanswered, so that each round starts without an open screen.
            if (game.Engine.ImportScreen!.IsOpen) game.Engine.ImportScreen.Close();
            Assert.Equal(before, Profile.Serialize());
        }
        Assert.False(game.Engine.IsStopped);
    }
}
