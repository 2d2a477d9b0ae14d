namespace Tovarix.Promotion;

/// <summary>What a game's page says in one language.</summary>
/// <param name="Title">The game's title, as the game's own table writes it on the promotion button.</param>
public sealed record GameText(string Title, string Tagline, IReadOnlyList<string> Facts);

/// <summary>
/// Everything the maker's pages say in one language. The titles are the game's own (its localisation table
/// writes the same ones on the promotion buttons); the rest is written for the pages, the jokes made anew in
/// each language rather than carried over word for word.
/// </summary>
/// <param name="Culture">The page's language tag ("de", "pt-BR"), as the game's table names its culture; also the suffix of the page files.</param>
/// <param name="Name">The language's own name, in every page's list of languages.</param>
/// <param name="Maker">The maker's name.</param>
/// <param name="Presents">The line above a game's icon; {0} is the maker's name.</param>
/// <param name="Games">The games' texts by slug.</param>
public sealed record PageText(
    string Culture, string Name, string Maker, string Presents, string MakerTagline, string Badge, string AllGames,
    string ClubTitle, string ClubText, string LanguagesLabel, IReadOnlyDictionary<string, GameText> Games)
{
    public GameText For(PromotedGame game) => Games[game.Slug];
}
