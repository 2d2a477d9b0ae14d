namespace Tovarix.Game.Tests.UI;

public sealed class SpriteNameTests
{
    [Fact]
    public void EveryPictureOnEveryPageIsNamedInTheSpriteTable()
    {
        using var game = new GameHost();
        game.Seconds(1);
        // Every page once, so pictures set when a page or a state first shows are seen too.
        for (var page = 1; page <= 8; page++)
        {
            game.Engine.ShowPage(page % 8);
            game.Seconds(1);
        }

        var names = game.Runtime.Scene.Roots
            .SelectMany(root => root.GetComponentsInChildren<Sprite>(includeInactive: true))
            .Select(sprite => sprite.SpriteName)
            .OfType<string>()
            .Distinct()
            .ToList();

        Assert.NotEmpty(names);
        Assert.Empty(names.Except(SpriteNames.All));
    }
}
