using Tovarix.Desktop.Notifications;

namespace Tovarix.Desktop.Tests.Notifications;

/// <summary>Stands in for real programs: records every call and answers as told.</summary>
internal sealed class RecordingCommandRunner : ICommandRunner
{
    private readonly HashSet<string> _available;

    public RecordingCommandRunner(params string[] available) => _available = new HashSet<string>(available);

    public List<(string Program, IReadOnlyList<string> Arguments)> Calls { get; } = new();

    /// <summary>The answer for each call; success with no output unless a test says otherwise.</summary>
    public Func<string, IReadOnlyList<string>, CommandResult> Respond { get; set; } =
        (_, _) => new CommandResult(CommandStatus.Completed, 0, "", "");

    public bool Exists(string program) => _available.Contains(program);

    public CommandResult Run(string program, IReadOnlyList<string> arguments)
    {
        Calls.Add((program, arguments.ToArray()));
        return Respond(program, arguments);
    }

    public IEnumerable<IReadOnlyList<string>> CallsTo(string program) =>
        Calls.Where(call => call.Program == program).Select(call => call.Arguments);
}
