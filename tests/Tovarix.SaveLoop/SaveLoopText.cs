namespace Tovarix.SaveLoop;

/// <summary>
/// The text every entry holds after save number <c>i</c>. Shared with the crash test, which checks that a
/// file left behind by a killed save loop holds exactly one iteration's text throughout.
/// </summary>
public static class SaveLoopText
{
    public static string For(int iteration) =>
        $"Save {iteration}: the plan for iteration {iteration} is fulfilled ahead of schedule, comrade. [{iteration}]";

    /// <summary>The profile keys the loop writes with the iteration's number: money totals and every activity.</summary>
    public static readonly Tovarix.Game.Data[] ProfileKeys =
        new[] { Tovarix.Game.Data.Balance, Tovarix.Game.Data.Produced, Tovarix.Game.Data.TaxGained, Tovarix.Game.Data.Clicked }
            .Concat(Tovarix.Game.DataKeys.Activities).ToArray();
}
