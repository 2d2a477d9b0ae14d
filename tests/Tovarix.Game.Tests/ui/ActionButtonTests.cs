/*
 * Runs whole games to check that the money switch shows either the theft object or the printing
 * object. The first test flips the switch twice in one game and reads the stored choice after each
 * click. The second stores a choice in one game and looks at what another game over the same data
 * folder shows at its start.
 */
namespace Tovarix.Game.Tests.UI;

public sealed class ActionButtonTests
{
    [Fact]
    public void TheSwitchTogglesBetweenStealingAndPrintingAndRemembersTheChoice()
    {
        using var game = new GameHost();
        game.Seconds(0.5);

        game.Click("MoneyMachineSwitch");
        Assert.False(game.Object("TheftObject").ActiveSelf);
        Assert.True(game.Object("PrintObject").ActiveSelf);
        Assert.Equal(2, Profile.Get(Data.LastAction));
        Assert.Equal(game.Runtime.Localization.Get("%MoneyMachine1%"), game.Plain("Comment"));

        game.Click("MoneyMachineSwitch");
        Assert.True(game.Object("TheftObject").ActiveSelf);
        Assert.False(game.Object("PrintObject").ActiveSelf);
        Assert.Equal(0, Profile.Get(Data.LastAction));
    }

    /// <summary>
    /// Only 2 brings the printing press back; a stored 1 opens on theft just as 0 does.
    /// </summary>
    [Theory]
    [InlineData(2, true)]
    [InlineData(0, false)]
    [InlineData(1, false)]
    public void TheNextStartShowsThePrintingPressOnlyWhenItWasTheLastChoice(long stored, bool printing)
    {
        var folder = Directory.CreateTempSubdirectory("tovarix-test-");
        try
        {
            // The block disposes the first game before the second one opens the same folder.
            using (var first = new GameHost(dataDir: folder.FullName))
            {
                first.Seconds(0.5);
                Profile.Set(Data.LastAction, stored);
                first.Runtime.Quit();
            }

            using var second = new GameHost(dataDir: folder.FullName);
            second.Seconds(0.5);

            Assert.Equal(printing, second.Object("PrintObject").ActiveSelf);
            Assert.Equal(!printing, second.Object("TheftObject").ActiveSelf);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }
}
