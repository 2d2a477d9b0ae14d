using Tovarix.Services;

await using var app = await ServicesServer.CreateAsync(args);
await app.RunAsync();
