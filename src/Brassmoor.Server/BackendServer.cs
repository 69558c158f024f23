using Microsoft.AspNetCore.HttpOverrides;
using System.Text.Json;
using System.Threading.RateLimiting;
using Brassmoor.Backend;
using Brassmoor.Platform.Backend;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace Brassmoor.Server;

/// <summary>
/// The HTTP face of the back-end: POST /api/{operation} with a JSON body and the session ticket in the
/// X-Session-Ticket header; GET /health. The server keeps nothing of its own between requests but the brakes'
/// counts: the rest is in the store, so several servers can share one PostgreSQL database. Login-type requests
/// are limited per address (a token bucket, ASP.NET Core's rate limiter) before the service's own brakes; every
/// 429 carries a Retry-After header and an error body with the same seconds.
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

    /// <summary>The operations a guesser or a flood would use: limited per address before the service sees them.</summary>
    static readonly HashSet<string> s_limitedOperations = new(StringComparer.Ordinal)
    {
        BackendOps.LoginWithDevice, BackendOps.LoginWithPlatformCode, BackendOps.LoginWithEmail, BackendOps.LoginWithUsername,
        BackendOps.LoginWithDeviceToken, BackendOps.RevokeDeviceToken, BackendOps.Register, BackendOps.SendAccountRecoveryEmail,
        BackendOps.ResetPassword, BackendOps.IssuePlatformCode,
    };

    /// <summary>Builds a server for the settings; the store is opened here and closed with the server.</summary>
    public static BackendServer Create(ServerSettings settings, TimeProvider? clock = null, BackendServiceOptions? serviceOptions = null)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = [] });
        builder.Logging.ClearProviders();
        builder.Logging.AddSimpleConsole(o => o.SingleLine = true);
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        builder.Logging.AddFilter("Brassmoor", LogLevel.Information);
        // A start-up failure is told once, by the program, on one line; the host would print it again with its stack.
        builder.Logging.AddFilter("Microsoft.Extensions.Hosting", LogLevel.None);
        builder.Logging.AddFilter("Microsoft.AspNetCore.Hosting.Diagnostics", LogLevel.None);
        builder.WebHost.UseUrls(settings.Urls);

        var baseOptions = serviceOptions ?? new BackendServiceOptions();
        var outbox = settings.OutboxFile ?? baseOptions.OutboxFile
            ?? (BackendStores.DataFolderOf(settings.Db) is { } folder ? Path.Combine(folder, EmbeddedBackendClient.OutboxFileName) : null);
        ILogger? log = null;
        var options = baseOptions with
        {
            TitleId = settings.TitleId ?? baseOptions.TitleId,
            OutboxFile = outbox,
            MaxGroupTextBytes = settings.MaxGroupBytes ?? baseOptions.MaxGroupTextBytes,
            Brakes = settings.AccountsPerHour is { } perHour ? baseOptions.Brakes with { AccountsPerAddressPerHour = perHour } : baseOptions.Brakes,
            Log = line => log?.LogWarning("{Line}", line),
        };
        // Kestrel cuts bodies far over the limit; up to a little over, the service answers with its own error.
        builder.WebHost.ConfigureKestrel(k => k.Limits.MaxRequestBodySize = options.MaxRequestBytes + 64 * 1024);
        var delay = new RefusalDelay(TimeSpan.FromMilliseconds(settings.RefusalDelayMs));
        builder.Services.AddRateLimiter(limiter =>
        {
            limiter.RejectionStatusCode = 429;
            limiter.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, string>(context =>
            {
                string path = context.Request.Path.Value ?? "";
                if (settings.LoginRate <= 0 || !path.StartsWith(BackendOps.RoutePrefix, StringComparison.Ordinal)
                    || !s_limitedOperations.Contains(path[BackendOps.RoutePrefix.Length..]))
                    return RateLimitPartition.GetNoLimiter("");
                return RateLimitPartition.GetTokenBucketLimiter(ClientAddress.KeyOf(context.Connection.RemoteIpAddress), _ => new TokenBucketRateLimiterOptions
                {
                    TokenLimit = settings.LoginRate * 4,
                    TokensPerPeriod = settings.LoginRate,
                    ReplenishmentPeriod = TimeSpan.FromSeconds(1),
                    QueueLimit = 0,
                    AutoReplenishment = true,
                });
            });
            limiter.OnRejected = async (rejected, cancel) =>
            {
                int seconds = rejected.Lease.TryGetMetadata(MetadataName.RetryAfter, out var after) ? LoginBrake.Seconds((long)after.TotalMilliseconds) : 1;
                var error = new ErrorReply(BackendCodes.TooManyRequests, $"Too many requests from this address: try again in {seconds} s", seconds);
                await delay.HoldAsync(cancel);
                await Answer(rejected.HttpContext, 429, JsonSerializer.SerializeToUtf8Bytes(error, BackendJson.Wire.ErrorReply), seconds, cancel);
            };
        });

        // The store last: whatever fails before it leaves no file or connection open.
        var store = BackendStores.Open(settings.Db, settings.MaxBatch, settings.PoolSize);
        if (settings.RivalSeed is { } rivalSeed)
        {
            try
            {
                RivalGangs.EnsureAsync(store, () => Brassmoor.Progression.RivalGangMaker.Make(Brassmoor.Content.ContentLoader.Load(Brassmoor.Platform.ContentLocator.Find()), rivalSeed),
                    (clock ?? TimeProvider.System).GetUtcNow().ToUnixTimeMilliseconds()).GetAwaiter().GetResult();
            }
            catch
            {
                store.DisposeAsync().AsTask().GetAwaiter().GetResult();
                throw;
            }
        }
        var service = new BackendService(store, options, clock);
        WebApplication app;
        try { app = builder.Build(); }
        catch
        {
            service.DisposeAsync().AsTask().GetAwaiter().GetResult();
            throw;
        }
        log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Brassmoor.Server");

        if (settings.TrustedProxies.Count > 0)
        {
            // Only the named proxies are believed (the framework would trust loopback by default).
            var forwarded = new ForwardedHeadersOptions { ForwardedHeaders = ForwardedHeaders.XForwardedFor, ForwardLimit = 1 };
            forwarded.KnownIPNetworks.Clear();
            forwarded.KnownProxies.Clear();
            foreach (var proxy in settings.TrustedProxies) forwarded.KnownProxies.Add(proxy);
            app.UseForwardedHeaders(forwarded);
        }
        app.UseRateLimiter();
        app.MapGet("/health", () => Results.Text("ok"));
        app.MapPost(BackendOps.RoutePrefix + "{operation}", async (HttpContext context, string operation) =>
        {
            string? ticket = context.Request.Headers[BackendOps.TicketHeader].FirstOrDefault();
            var body = await ReadBody(context.Request, options.MaxRequestBytes + 1, context.RequestAborted);
            string client = context.Connection.RemoteIpAddress?.ToString() ?? ClientAddress.Unknown;
            var reply = await service.SendAsync(operation, ticket, body, client, context.RequestAborted);
            int? retry = reply.Status is 429 or 503 ? RetryAfterOf(reply) : null;
            // A refusal for too many tries, or for a full hash queue, is held a moment: a guesser waiting for his
            // answers slows to its pace instead of asking again at once.
            if (retry != null) await delay.HoldAsync(context.RequestAborted);
            await Answer(context, reply.Status, reply.Body, retry, context.RequestAborted);
        });
        return new BackendServer(app, service);
    }

    static int? RetryAfterOf(WireReply reply)
    {
        try { return JsonSerializer.Deserialize(reply.Body, BackendJson.Wire.ErrorReply)?.RetryAfterSeconds; }
        catch (JsonException) { return null; }
    }

    static async Task Answer(HttpContext context, int status, byte[] body, int? retryAfterSeconds, CancellationToken cancel)
    {
        context.Response.StatusCode = status;
        context.Response.ContentType = "application/json";
        context.Response.ContentLength = body.Length;
        if (retryAfterSeconds is > 0) context.Response.Headers.RetryAfter = retryAfterSeconds.Value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        await context.Response.Body.WriteAsync(body, cancel);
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
