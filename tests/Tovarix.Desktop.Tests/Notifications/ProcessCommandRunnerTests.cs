/*
 * Runs real Unix programs through ProcessCommandRunner and checks what comes back in the result:
 * status, exit code, output and error text. Each test picks a small program whose behaviour is
 * known, so that one rule at a time decides the outcome.
 */
using Tovarix.Desktop.Notifications;

namespace Tovarix.Desktop.Tests.Notifications;

public sealed class ProcessCommandRunnerTests
{
    // Programs that end at once may still take seconds to start on a loaded machine; only the time-out test
    // is about the limit.
    private static readonly TimeSpan Generous = TimeSpan.FromMinutes(1);

    [Fact]
    public void ArgumentsReachTheProgramUnchangedAndItsOutputIsCaptured()
    {
        // printf repeats its format for every further argument, so each arrives followed by a bar
        // and the empty last one shows as a second bar. A shell in between would have expanded
        // $HOME and run the echo.
        var result = new ProcessCommandRunner(Generous).Run(
            "printf", ["%s|", "two words", "$HOME", "'single' \"double\"", "; echo injected", ""]);

        Assert.True(result.Succeeded);
        Assert.Equal("two words|$HOME|'single' \"double\"|; echo injected||", result.Output);
    }

    [Fact]
    public void AFailingProgramReportsItsExitCodeAndErrorOutput()
    {
        var result = new ProcessCommandRunner(Generous).Run("cat", ["/nonexistent/tovarix-test-file"]);

        // The program did start and end, so the status is Completed; Succeeded is false because of
        // the exit code alone.
        Assert.Equal(CommandStatus.Completed, result.Status);
        Assert.NotEqual(0, result.ExitCode);
        Assert.Contains("tovarix-test-file", result.Error);
        Assert.False(result.Succeeded);
    }

    [Fact]
    public void AProgramReadingInputGetsEndOfInputInsteadOfWaiting()
    {
        // Without arguments cat copies its input until that ends. With an input left open it would
        // run into the one-minute limit instead of succeeding.
        var result = new ProcessCommandRunner(Generous).Run("cat", []);

        Assert.True(result.Succeeded);
        Assert.Equal("", result.Output);
    }

    [Theory]
    [InlineData("tovarix-no-such-program")]
    [InlineData("/nonexistent/folder/tovarix-no-such-program")]
    public void AMissingProgramIsReportedAsNotFound(string program)
    {
        // One name has to be looked up on the PATH and the other is a full path; both must give
        // the same status, not an exception.
        var result = new ProcessCommandRunner(Generous).Run(program, ["--help"]);

        Assert.Equal(CommandStatus.NotFound, result.Status);
        Assert.Equal("not found", result.Summary);
        Assert.False(result.Succeeded);
    }

    [Fact]
    public void AProgramThatOutlivesTheTimeLimitIsKilled()
    {
        // The sleep lasts 600 seconds against a limit of 200 ms, so it cannot finish by itself
        // first.
        var result = new ProcessCommandRunner(TimeSpan.FromMilliseconds(200)).Run("sleep", ["600"]);

        Assert.Equal(CommandStatus.TimedOut, result.Status);
        Assert.False(result.Succeeded);
    }
}
