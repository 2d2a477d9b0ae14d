namespace Tovarix.Promotion;

/// <summary>One game of the maker's own catalogue: what its page and its promotion button say.</summary>
/// <param name="Slug">The name of its page and icon files ("bread-queue" gives bread-queue.html and icons/bread-queue.png).</param>
/// <param name="Title">The title on its page.</param>
/// <param name="TitleKey">The localisation key of the title on the promotion button.</param>
/// <param name="Tagline">One line under the title.</param>
/// <param name="Facts">Three short selling points.</param>
public sealed record PromotedGame(string Slug, string Title, string TitleKey, string Tagline, IReadOnlyList<string> Facts);
