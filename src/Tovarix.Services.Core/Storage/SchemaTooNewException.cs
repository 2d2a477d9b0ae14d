namespace Tovarix.Services.Storage;

/// <summary>The database was set up by a newer server; this one would misread it, so it does not start.</summary>
public sealed class SchemaTooNewException(int found, int known) : Exception(
    $"The database's schema is version {found}, newer than this server knows ({known}). Run the newer server, " +
    "or restore a backup made for this one.")
{
    public int Found { get; } = found;

    public int Known { get; } = known;
}
