/*
 * Runs the back-end from the command line until shutdown, exiting with 0 after help or a normal
 * stop, 2 for bad arguments and 1 when creating or starting the server fails.
 */
using Brassmoor.Server;

var settings = ServerSettings.Parse(args, out var error, out var help);
if (settings == null)
{
    // Help also yields null settings, but with no error text to print.
    if (help)
    {
        Console.WriteLine(ServerSettings.Usage);
        return 0;
    }
    Console.Error.WriteLine($"Brassmoor.Server: {error}");
    Console.Error.WriteLine(ServerSettings.Usage);
    return 2;
}

BackendServer server;
try
{
    server = BackendServer.Create(settings);
}
catch (Exception e)
{
    Console.Error.WriteLine(StartupFailure.Describe(e, settings));
    return 1;
}

// Disposal runs after a failed start too, stopping the host before the service it calls.
await using (server)
{
    try
    {
        await server.StartAsync();
    }
    catch (Exception e)
    {
        Console.Error.WriteLine(StartupFailure.Describe(e, settings));
        return 1;
    }
    if (server.Service.Store is Brassmoor.Backend.PostgresBackendStore { PoolWarning: { } warning }) Console.Error.WriteLine("Brassmoor.Server: " + warning);
    Console.WriteLine($"Brassmoor back-end listening on {string.Join(", ", server.Addresses)}; store: {server.Service.Store.Description}");
    await server.WaitForShutdownAsync();
}
return 0;
