using Brassmoor.Server;

var settings = ServerSettings.Parse(args, out var error, out var help);
if (settings == null)
{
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
    // The message of a failed connection names host and database at most, never the password.
    Console.Error.WriteLine($"Brassmoor.Server: the store could not be opened: {e.GetType().Name}: {e.Message}");
    return 1;
}

await using (server)
{
    await server.StartAsync();
    Console.WriteLine($"Brassmoor back-end listening on {string.Join(", ", server.Addresses)}; store: {server.Service.Store.Description}");
    await server.WaitForShutdownAsync();
}
return 0;
