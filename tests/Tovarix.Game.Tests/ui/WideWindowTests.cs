using System.Numerics;

namespace Tovarix.Game.Tests.UI;

/// <summary>A window wider than the portrait column: the neighbouring pages sit beside it and must stay out of play.</summary>
public sealed class WideWindowTests
{
    private static Vector2 ScreenPoint(GameHost game, Vector3 world) => Camera.Main(game.Runtime.Scene)!.WorldToScreen(world);

    [Theory]
    [InlineData(1200, 900)]
    [InlineData(1280, 1024)]
    [InlineData(1920, 1080)]
    public void ControlsOfThePagesBesideTheColumnTakeNoPresses(int width, int height)
    {
        using var game = new GameHost(width: width, height: height);
        game.Seconds(0.5);
        var player = game.Runtime.Scene.FindObjectOfType<AudioPlayer>()!;
        // The sound switch of the settings page and a card low on the first activity page (clear of the
        // settings grid, which is drawn over it) sit at rest beside the main page: in the window, outside the column.
        var sound = game.Object("SoundButton");
        var card = game.Object("Page1").GetComponentsInChildren<BuyButton>()[9];
        Profile.Set(Data.Balance, 1_000_000);
        game.Frame();

        Click(sound);
        Assert.False(player.IsMuted);
        Click(card.GameObject);
        Assert.Equal(0, Profile.Get(card.Data));
        Assert.Equal(1_000_000, Profile.Get(Data.Balance));

        void Click(GameObject target)
        {
            var point = game.Host.ScreenPointOf(target);
            Assert.InRange(point.X, 0, width);
            game.Host.Click(point);
        }
    }

    [Fact]
    public void ASwipeBesideTheColumnDoesNotPage()
    {
        using var game = new GameHost(width: 1200, height: 900);
        game.Seconds(0.5);
        var from = ScreenPoint(game, new Vector3(MainScene.ColumnWidth / 2 + 40, -310, 0));

        game.Host.Drag(from, from - new Vector2(300, 0));
        game.Seconds(1);

        Assert.Equal(0, game.Engine.PageIndex);
    }

    [Fact]
    public void ATabJumpDuringASlideLeavesOnlyTheTwoPagesOfTheNewSlideInTheColumn()
    {
        using var game = new GameHost(width: 1200, height: 900);
        game.Seconds(0.5);

        game.Engine.ShowPage(2);
        game.Seconds(0.2);
        game.Engine.ShowPage(5);

        for (var frame = 0; frame < 40; frame++)
        {
            var inColumn = Enumerable.Range(0, 8)
                .Where(i => Math.Abs(game.Object("Page" + i).LocalPosition.X) < MainScene.ColumnWidth)
                .ToArray();
            Assert.Subset(new HashSet<int> { 2, 5 }, inColumn.ToHashSet());
            game.Frame();
        }
        Assert.Equal(new Vector3(0, MainScene.PagesY, 0), game.Object("Page5").LocalPosition);
    }
}
