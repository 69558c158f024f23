using Brassmoor.Backend;
using Brassmoor.Platform.Backend;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace Brassmoor.Server;

/// <summary>
/// The HTTP face of the back-end: POST /api/{operation} with a JSON body and the session ticket in the
/// X-Session-Ticket header; GET /health. The server keeps nothing of its own between requests: all state
/// is in the store, so several servers can share one PostgreSQL database.
/// </summary>
public sealed class BackendServer : IAsyncDisposable
{
    readonly WebApplication m_app;

    BackendServer(WebApplication app, BackendService service)
    {
        m_app = app;
        Service = service;
    }

    public BackendService Service { get; }

    /// <summary>The addresses the server listens on, once started (a port of 0 is replaced by the real one).</summary>
    public IReadOnlyList<string> Addresses =>
        m_app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.ToList() ?? [];

    /// <summary>Builds a server for the settings; the store is opened here and closed with the server.</summary>
    public static BackendServer Create(ServerSettings settings, TimeProvider? clock = null, BackendServiceOptions? serviceOptions = null)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = [] });
        builder.Logging.ClearProviders();
        builder.Logging.AddSimpleConsole(o => o.SingleLine = true);
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        builder.Logging.AddFilter("Brassmoor", LogLevel.Information);
        builder.WebHost.UseUrls(settings.Urls);

        var store = BackendStores.Open(settings.Db, settings.MaxBatch);
        var baseOptions = serviceOptions ?? new BackendServiceOptions();
        var outbox = settings.OutboxFile ?? baseOptions.OutboxFile
            ?? (BackendStores.DataFolderOf(settings.Db) is { } folder ? Path.Combine(folder, EmbeddedBackendClient.OutboxFileName) : null);
        ILogger? log = null;
        var options = baseOptions with
        {
            TitleId = settings.TitleId ?? baseOptions.TitleId,
            OutboxFile = outbox,
            Log = line => log?.LogWarning("{Line}", line),
        };
        var service = new BackendService(store, options, clock);
        // Kestrel cuts bodies far over the limit; up to a little over, the service answers with its own error.
        builder.WebHost.ConfigureKestrel(k => k.Limits.MaxRequestBodySize = options.MaxRequestBytes + 64 * 1024);

        var app = builder.Build();
        log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Brassmoor.Server");

        app.MapGet("/health", () => Results.Text("ok"));
        app.MapPost(BackendOps.RoutePrefix + "{operation}", async (HttpContext context, string operation) =>
        {
            string? ticket = context.Request.Headers[BackendOps.TicketHeader].FirstOrDefault();
            var body = await ReadBody(context.Request, options.MaxRequestBytes + 1, context.RequestAborted);
            var reply = await service.SendAsync(operation, ticket, body, context.RequestAborted);
            context.Response.StatusCode = reply.Status;
            context.Response.ContentType = "application/json";
            context.Response.ContentLength = reply.Body.Length;
            await context.Response.Body.WriteAsync(reply.Body, context.RequestAborted);
        });
        return new BackendServer(app, service);
    }

    /// <summary>Reads the body, stopping one byte past <paramref name="limit"/> so an oversized one is seen as such.</summary>
    static async Task<ReadOnlyMemory<byte>> ReadBody(HttpRequest request, int limit, CancellationToken cancel)
    {
        int capacity = (int)Math.Min(request.ContentLength ?? 4096, limit);
        var buffer = new byte[Math.Max(capacity, 16)];
        int length = 0;
        while (true)
        {
            if (length == buffer.Length)
            {
                if (length >= limit) break;
                Array.Resize(ref buffer, Math.Min(limit, buffer.Length * 2));
            }
            int n = await request.Body.ReadAsync(buffer.AsMemory(length), cancel);
            if (n == 0) break;
            length += n;
        }
        return buffer.AsMemory(0, length);
    }

    public Task StartAsync(CancellationToken cancel = default) => m_app.StartAsync(cancel);

    /// <summary>Waits for Ctrl+C or SIGTERM.</summary>
    public Task WaitForShutdownAsync() => m_app.WaitForShutdownAsync();

    public async ValueTask DisposeAsync()
    {
        await m_app.StopAsync();
        await m_app.DisposeAsync();
        await Service.DisposeAsync();
    }
}
