using Tovarix.Desktop.Notifications;

namespace Tovarix.Desktop.Tests.Notifications;

public sealed class ProcessCommandRunnerTests
{
    [Fact]
    public void Arguments_reach_the_program_unchanged_and_its_output_is_captured()
    {
        var result = new ProcessCommandRunner().Run(
            "printf", ["%s|", "two words", "$HOME", "'single' \"double\"", "; echo injected", ""]);

        Assert.True(result.Succeeded);
        Assert.Equal("two words|$HOME|'single' \"double\"|; echo injected||", result.Output);
    }

    [Fact]
    public void A_failing_program_reports_its_exit_code_and_error_output()
    {
        var result = new ProcessCommandRunner().Run("cat", ["/nonexistent/tovarix-test-file"]);

        Assert.Equal(CommandStatus.Completed, result.Status);
        Assert.NotEqual(0, result.ExitCode);
        Assert.Contains("tovarix-test-file", result.Error);
        Assert.False(result.Succeeded);
    }

    [Fact]
    public void A_program_reading_input_gets_end_of_input_instead_of_waiting()
    {
        var result = new ProcessCommandRunner().Run("cat", []);

        Assert.True(result.Succeeded);
        Assert.Equal("", result.Output);
    }

    [Theory]
    [InlineData("tovarix-no-such-program")]
    [InlineData("/nonexistent/folder/tovarix-no-such-program")]
    public void A_missing_program_is_reported_as_not_found(string program)
    {
        var result = new ProcessCommandRunner().Run(program, ["--help"]);

        Assert.Equal(CommandStatus.NotFound, result.Status);
        Assert.Equal("not found", result.Summary);
        Assert.False(result.Succeeded);
    }

    [Fact]
    public void A_program_that_outlives_the_time_limit_is_killed()
    {
        var result = new ProcessCommandRunner(TimeSpan.FromMilliseconds(200)).Run("sleep", ["600"]);

        Assert.Equal(CommandStatus.TimedOut, result.Status);
        Assert.False(result.Succeeded);
    }
}
