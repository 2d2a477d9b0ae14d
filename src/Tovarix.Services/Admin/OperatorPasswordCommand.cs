using Tovarix.Services.Storage;

namespace Tovarix.Services.Admin;

/// <summary>
/// operator set-password: reads the new password from the input (typed twice, unseen, at a terminal; one
/// line from a pipe), so it never appears in the process list or the shell's history, and stores its hash.
/// Every open console session ends.
/// </summary>
internal static class OperatorPasswordCommand
{
    public const string SettingKey = "password";

    public static int Run(ServicesOptions options, TextReader input, TextWriter output, TextWriter errors)
    {
        var typed = ReferenceEquals(input, Console.In) && !Console.IsInputRedirected;
        var password = typed ? ReadHidden(output, "New operator password: ") : input.ReadLine();
        if (typed && password != ReadHidden(output, "Again: "))
        {
            errors.WriteLine("tovarix-services: the two passwords differ; nothing was changed.");
            return 1;
        }
        var weakness = password is null ? "no password was given." : OperatorPassword.Weakness(password);
        if (weakness is not null || password is null)
        {
            errors.WriteLine("tovarix-services: " + weakness);
            return 1;
        }
        using var repository = ServicesDatabase.Open(options.Database, 2);
        repository.InitialiseAsync().GetAwaiter().GetResult();
        repository.SetOperatorSettingAsync(SettingKey, OperatorPassword.Hash(password)).GetAwaiter().GetResult();
        repository.EndOperatorSessionsAsync(null).GetAwaiter().GetResult();
        repository.AddAuditAsync(new AuditEntry(DateTimeOffset.UtcNow, "command line", "operator.set-password", "")).GetAwaiter().GetResult();
        output.WriteLine("The operator password is set; sign in at /admin.");
        return 0;
    }

    private static string ReadHidden(TextWriter output, string prompt)
    {
        output.Write(prompt);
        var text = new System.Text.StringBuilder();
        while (true)
        {
            var key = Console.ReadKey(intercept: true);
            if (key.Key == ConsoleKey.Enter) break;
            if (key.Key == ConsoleKey.Backspace) { if (text.Length > 0) text.Length--; }
            else if (!char.IsControl(key.KeyChar)) text.Append(key.KeyChar);
        }
        output.WriteLine();
        return text.ToString();
    }
}
