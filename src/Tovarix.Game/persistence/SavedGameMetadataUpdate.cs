namespace Tovarix.Game;

/// <summary>The changes to a saved game's metadata that a commit stores with its content; null keeps the old value.</summary>
public sealed record SavedGameMetadataUpdate(TimeSpan? PlayedTime, string? Description)
{
    public sealed class Builder
    {
        private TimeSpan? _playedTime;
        private string? _description;

        public Builder WithUpdatedPlayedTime(TimeSpan playedTime)
        {
            _playedTime = playedTime;
            return this;
        }

        public Builder WithUpdatedDescription(string description)
        {
            _description = description;
            return this;
        }

        public SavedGameMetadataUpdate Build() => new(_playedTime, _description);
    }
}
