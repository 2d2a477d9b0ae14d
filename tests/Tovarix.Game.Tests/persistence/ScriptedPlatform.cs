/*
 * Plays the platform's side of sign-in, saved games, achievements and leaderboards. Each operation
 * adds a line to Calls and, where it takes a callback, normally invokes it before returning, with
 * the status scripted for that step. Selecting, opening, reading and committing have separate
 * statuses, so a test can let the earlier steps pass and fail a later one. A held selection and a
 * score report are the two answers that come later. The order of calls is recorded but not
 * enforced.
 */
namespace Tovarix.Game.Tests;

/// <summary>
/// A game-services platform that answers as scripted and records what it was asked. Most answers come at
/// once; score reports answer at the next frame, as they do over the network. A selection can be held open
/// (<see cref="HoldSelection"/>) and answered later with <see cref="CloseSelection"/>.
/// </summary>
public sealed class ScriptedPlatform : IGameServicesPlatform
{
    public bool Authenticated { get; set; }
    public bool SignInSucceeds { get; set; } = true;
    public SelectUIStatus SelectStatus { get; set; } = SelectUIStatus.SavedGameSelected;
    public SavedGameRequestStatus OpenStatus { get; set; } = SavedGameRequestStatus.Success;
    public SavedGameRequestStatus ReadStatus { get; set; } = SavedGameRequestStatus.Success;
    public SavedGameRequestStatus CommitStatus { get; set; } = SavedGameRequestStatus.Success;
    /// <summary>
    /// What each successful read returns. Commits go to LastCommitted and leave this alone, so a
    /// read after a commit still gives the scripted bytes.
    /// </summary>
    public byte[] Stored { get; set; } = "Balance=5"u8.ToArray();
    public bool HoldSelection { get; set; }

    /// <summary>Achievement or leaderboard ids whose reports are refused.</summary>
    public HashSet<string> Refused { get; } = new();

    /// <summary>Every call, as "Operation argument".</summary>
    public List<string> Calls { get; } = new();

    public List<(string Id, long Score)> Scores { get; } = new();
    public SavedGameMetadataUpdate? LastUpdate { get; private set; }
    public byte[]? LastCommitted { get; private set; }

    /// <summary>
    /// Holds one callback: a second held selection replaces the first, which then stays unanswered.
    /// </summary>
    private Action<SelectUIStatus, SavedGameMetadata?>? _heldSelection;

    /// <summary>
    /// Play time, description and date are fixed, whatever was committed; only the name varies.
    /// </summary>
    private static SavedGameMetadata Meta(string name) => new(name, TimeSpan.FromSeconds(60), "Saved game", DateTimeOffset.UnixEpoch);

    public void Activate() => Calls.Add("Activate");

    public void Authenticate(Action<bool> callback)
    {
        Calls.Add("Authenticate");
        // Set before the callback, so code that runs inside it already sees the new state. A
        // failed sign-in also resets it to false.
        Authenticated = SignInSucceeds;
        callback(SignInSucceeds);
    }

    public void ShowSelectSavedGameUI(string title, int maxDisplayedSavedGames, bool showCreateSaveUI, bool showDeleteSaveUI,
        Action<SelectUIStatus, SavedGameMetadata?> callback)
    {
        Calls.Add($"Select {title} {maxDisplayedSavedGames} create={showCreateSaveUI} delete={showDeleteSaveUI}");
        // Metadata accompanies only SavedGameSelected; any other status comes with null.
        if (HoldSelection) _heldSelection = callback;
        else callback(SelectStatus, SelectStatus == SelectUIStatus.SavedGameSelected ? Meta("Tovarix") : null);
    }

    /// <summary>
    /// Needs a selection held beforehand, and answers with the given status, not SelectStatus.
    /// </summary>
    public void CloseSelection(SelectUIStatus status)
    {
        var callback = _heldSelection!;
        // Cleared before the callback runs, so a new selection held from inside the callback is
        // not lost.
        _heldSelection = null;
        callback(status, status == SelectUIStatus.SavedGameSelected ? Meta("Tovarix") : null);
    }

    public void OpenWithAutomaticConflictResolution(string filename, DataSource source, ConflictResolutionStrategy strategy,
        Action<SavedGameRequestStatus, SavedGameMetadata?> callback)
    {
        Calls.Add($"Open {filename} {source} {strategy}");
        // The metadata carries the requested name back, so any filename can be opened.
        callback(OpenStatus, OpenStatus == SavedGameRequestStatus.Success ? Meta(filename) : null);
    }

    public void ReadBinaryData(SavedGameMetadata metadata, Action<SavedGameRequestStatus, byte[]?> callback)
    {
        Calls.Add("Read " + metadata.Filename);
        callback(ReadStatus, ReadStatus == SavedGameRequestStatus.Success ? Stored : null);
    }

    public void CommitUpdate(SavedGameMetadata metadata, SavedGameMetadataUpdate update, byte[] data,
        Action<SavedGameRequestStatus, SavedGameMetadata?> callback)
    {
        Calls.Add("Commit " + metadata.Filename);
        // Recorded even when CommitStatus is a failure, so a test can inspect what was attempted.
        // The array is kept by reference.
        LastUpdate = update;
        LastCommitted = data;
        callback(CommitStatus, metadata);
    }

    public void ReportProgress(string achievementId, double progress, Action<bool> callback)
    {
        Calls.Add($"Progress {achievementId} {progress}");
        // A refusal is an answer of false, not an exception, and the call has been recorded by
        // then.
        callback(!Refused.Contains(achievementId));
    }

    public void ReportScore(long score, string leaderboardId, Action<bool> callback)
    {
        Calls.Add($"Score {leaderboardId} {score}");
        // Refused scores are listed as well; acceptance shows only in the callback.
        Scores.Add((leaderboardId, score));
        // Like the real platform, the answer comes back through the main-thread queue, at the next frame.
        var accepted = !Refused.Contains(leaderboardId);
        // Acceptance was settled when the score was reported, so changing Refused before the next
        // frame does not alter this answer. A test has to let a frame run to receive it.
        ThreadSaveExecutor.Execute(() => callback(accepted));
    }

    public void ShowLeaderboardUI() => Calls.Add("ShowLeaderboards");

    public void ShowAchievementsUI() => Calls.Add("ShowAchievements");
}
