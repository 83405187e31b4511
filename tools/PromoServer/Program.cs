/*
 * Starts the promotion server from the command line, prints its address and waits for shutdown;
 * bad options end it with exit code 2.
 */
using Korvantis.PromoServer;

var options = ServerOptions.Parse(args, out string? error);
if (error is not null)
{
    Console.Error.WriteLine("PromoServer: " + error);
    Console.Error.WriteLine(ServerOptions.Usage);
    return 2;
}
if (options.Help)
{
    Console.WriteLine(ServerOptions.Usage);
    return 0;
}

await using var server = await PromoHost.StartAsync(options, Console.Out);
Console.Out.WriteLine("listening on " + server.BaseUrl);
Console.Out.Flush();
await server.WaitForShutdownAsync();
return 0;
