/*
 * Answers a command-line request and exits with its code, or else runs the server; a too-new
 * database schema ends in 1.
 */
using Tovarix.Services;
using Tovarix.Services.Storage;

if (ServicesCommandLine.Answer(args, Console.Out, Console.Error, Console.In) is { } exitCode) return exitCode;
try
{
    await using var app = await ServicesServer.CreateAsync(args);
    await app.RunAsync();
}
catch (SchemaTooNewException e)
{
    Console.Error.WriteLine("tovarix-services: " + e.Message);
    return 1;
}
return 0;
