using Tovarix.Services;

if (ServicesCommandLine.Answer(args, Console.Out, Console.Error) is { } exitCode) return exitCode;
await using var app = await ServicesServer.CreateAsync(args);
await app.RunAsync();
return 0;
