/*
 * Assembles the web server and holds what its endpoints share. Build reads the options, registers
 * the services, sets the transport limits, lays the middleware and maps the endpoints, then hands
 * back an app that has not started yet. A request passes the exception handler, the rate limits
 * and the schema check, in that order, before its endpoint runs. Endpoints lean on Authenticate,
 * ReadBody or ReadJsonBody, and Error, so refusals share one JSON shape. The schema migration
 * begins only once the server is up, and until it is done requests other than the health check get
 * a 503.
 */
using System.Net;
using System.Text.Json;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Diagnostics;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.AspNetCore.Server.Kestrel.Core;

namespace Ringwing.Server;

/// <summary>
/// The online league: accounts, boards fed only by replay-verified runs, achievements and one
/// saved game per account, as JSON over HTTP. Stateless: every instance works on the same database.
/// </summary>
public static partial class LeagueServer
{
    public const string API = "/v1";

    /// <summary>
    /// A verifier passed in takes the place of both built-in choices. Unusable settings surface as
    /// a LeagueConfigException, which Main turns into an exit code.
    /// </summary>
    public static WebApplication Build(string[] args, IRunVerifier? verifier = null)
    {
        var builder = WebApplication.CreateBuilder(args);
        var options = LeagueOptions.From(builder.Configuration);
        Engine.Log.ToConsole = false;

        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        builder.Services.AddSingleton(options);
        builder.Services.AddSingleton<Database>();
        // With no workers the replay runs in this process, where the verifier allows one at a
        // time. Otherwise a pool of workers does it, with the time limit per run handed to the
        // pool.
        if (verifier != null) builder.Services.AddSingleton(verifier);
        else if (options.VerifyWorkers == 0) builder.Services.AddSingleton<IRunVerifier>(new GameRunVerifier());
        else builder.Services.AddSingleton<IRunVerifier>(sp => new VerifierPool(options.VerifyWorkers,
            TimeSpan.FromMilliseconds(options.MaxVerifyMilliseconds),
                sp.GetRequiredService<ILoggerFactory>().CreateLogger("Ringwing.Server.Verify")));
        builder.Services.AddSingleton<VerificationGate>();
        builder.Services.AddSingleton(Boards.FromGameSettings(Path.Combine(AppContext.BaseDirectory, "assets")));
        builder.Services.ConfigureHttpJsonOptions(j => j.SerializerOptions.PropertyNamingPolicy =
            JsonNamingPolicy.CamelCase);
        // With the default limits the cap is the larger of 64 KiB and 2 x 256 KiB, plus 16 KiB,
        // which makes 528 KiB. Raising either option moves it along.
        builder.WebHost.ConfigureKestrel(k =>
        {
            // the largest body any endpoint takes, with room for its JSON; each endpoint holds its own lower limit
            k.Limits.MaxRequestBodySize = Math.Max(options.MaxRecordingBytes, options.MaxSaveBytes * 2) + 16 * 1024;
            k.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
            k.Limits.RequestHeadersTimeout = TimeSpan.FromSeconds(10);
            // After five seconds of grace, a body arriving slower than 1024 bytes a second is cut
            // off, so a trickling upload cannot hold its connection open.
            k.Limits.MinRequestBodyDataRate = new MinDataRate(1024, TimeSpan.FromSeconds(5));
        });
        builder.Services.AddRateLimiter(r => ConfigureLimits(r, options));

        var app = builder.Build();
        var db = app.Services.GetRequiredService<Database>();
        // the verify workers start with the server, not with its first run
        _ = app.Services.GetRequiredService<VerificationGate>();
        var startLog = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Ringwing.Server");
        // The work moves to the thread pool so that the started callback returns at once, even
        // with the database away. The stopping token lets a shutdown end the wait.
        app.Lifetime.ApplicationStarted.Register(() =>
            _ = Task.Run(() => db.MigrateWhenReachableAsync(app.Lifetime.ApplicationStopping)));
        // Not every verifier is disposable, hence the cast. Closing the database is given two
        // seconds at most, so it cannot hold up the exit.
        app.Lifetime.ApplicationStopped.Register(() =>
        {
            (app.Services.GetRequiredService<IRunVerifier>() as IDisposable)?.Dispose();
            db.DisposeAsync().AsTask().Wait(2000);
        });

        // Registered first so that it wraps everything below it, the limiter and the schema check
        // included.
        app.UseExceptionHandler(e => e.Run(async ctx =>
        {
            var ex = ctx.Features.Get<IExceptionHandlerFeature>()?.Error;
            if (ex is Microsoft.AspNetCore.Http.BadHttpRequestException bad)
            {
                // Of the statuses Kestrel or binding may raise, 413 is kept and the rest become
                // 400.
                int code = bad.StatusCode == 413 ? 413 : 400;
                await WriteError(ctx, code, code == 413 ? "too_large" : "bad_request", bad.Message);
            }
            else if (ex != null && Database.IsUnavailable(ex))
                await WriteError(ctx, 503, "database_unavailable",
                    "the league's database cannot be reached; try again shortly");
            else
            {
                // Only failures not recognised above are logged. The caller gets a fixed text, and
                // the exception's own message stays in the log.
                startLog.LogError(ex, "request {Path} failed", ctx.Request.Path.Value);
                await WriteError(ctx, 500, "internal", "the server could not do that");
            }
        }));
        // Standing before the schema check, the limiter also counts requests that end in its 503.
        app.UseRateLimiter();
        app.Use(async (ctx, next) =>
        {
            // until the schema is in place nothing but the health check can be answered
            if (!db.Migrated && ctx.Request.Path != "/health")
            {
                await WriteError(ctx, 503, "database_unavailable",
                    "the league's database is not ready yet; try again shortly");
                return;
            }
            await next();
        });

        // The ping is skipped until the schema is in place. Afterwards each check asks the
        // database again, so a later outage shows here.
        app.MapGet("/health", async (Database d, CancellationToken ct) =>
            d.Migrated && await d.PingAsync(ct)
                ? Results.Json(new { status = "ok" })
                : Results.Json(new { status = "database unavailable" }, statusCode: 503));

        MapAccounts(app);
        MapBoards(app);
        MapRuns(app);
        MapAchievements(app);
        MapSaves(app);
        // Unknown paths get the same JSON error shape as the endpoints, rather than an empty 404.
        app.MapFallback((HttpContext ctx) => Error(404, "not_found",
            $"no such endpoint: {ctx.Request.Method} {ctx.Request.Path}"));
        return app;
    }

    // ---- limits ------------------------------------------------------------------------------

    public const string CREATE_POLICY = "create-account";
    public const string RUN_POLICY = "submit-run";

    /// <summary>
    /// Callers whose connection has no address share the one "unknown" bucket.
    /// </summary>
    static string AddressKey(HttpContext ctx) => ctx.Connection.RemoteIpAddress?.ToString() ?? "unknown";

    /// <summary>
    /// The key is the first 16 bytes of the secret's hash, as 32 hex digits. It needs no database,
    /// so limits apply before the account is looked up, and a secret that fits no account still has
    /// its own bucket. Null means the request gave no usable secret.
    /// </summary>
    static string? AccountKey(HttpContext ctx)
    {
        var hash = Accounts.SecretHash(ctx);
        return hash == null ? null : Convert.ToHexString(hash, 0, 16);
    }

    static void ConfigureLimits(RateLimiterOptions r, LeagueOptions o)
    {
        r.RejectionStatusCode = 429;
        r.OnRejected = async (c, ct) =>
        {
            // The header takes whole seconds, rounded up so that nobody is told to return too
            // early: 0.2 s becomes 1. A limiter that gives no hint also yields 1.
            if (c.Lease.TryGetMetadata(MetadataName.RetryAfter, out var after))
                c.HttpContext.Response.Headers.RetryAfter =
                    ((int)Math.Ceiling(after.TotalSeconds)).ToString(System.Globalization.CultureInfo.InvariantCulture);
            else c.HttpContext.Response.Headers.RetryAfter = "1";
            await WriteError(c.HttpContext, 429, "rate_limited", "too many requests; slow down and try again");
        };
        // By default an address may send 200 requests at once and then 50 a second, as the bucket
        // refills.
        var byAddress = PartitionedRateLimiter.Create<HttpContext, string>(ctx =>
            RateLimitPartition.GetTokenBucketLimiter(AddressKey(ctx), _ => Bucket(o.AddressPerSecond, o.AddressBurst)));
        // Requests without a secret have no account to count against, so the address bucket alone
        // holds them.
        var byAccount = PartitionedRateLimiter.Create<HttpContext, string>(ctx =>
            AccountKey(ctx) is { } key
                ? RateLimitPartition.GetTokenBucketLimiter(key, _ => Bucket(o.AccountPerSecond, o.AccountBurst))
                : RateLimitPartition.GetNoLimiter("anonymous"));
        // Chained means a request needs a permit from both limiters; being within one does not
        // make up for exceeding the other.
        r.GlobalLimiter = PartitionedRateLimiter.CreateChained(byAddress, byAccount);
        // This counts by address because a caller making an account has no secret yet. The whole
        // allowance returns when the hour's window turns over.
        r.AddPolicy(CREATE_POLICY, ctx => RateLimitPartition.GetFixedWindowLimiter(AddressKey(ctx),
            _ => new FixedWindowRateLimiterOptions
            {
                PermitLimit = o.AccountsPerAddressPerHour,
                Window = TimeSpan.FromHours(1),
                QueueLimit = 0,
            }));
        // Six segments make steps of 10 seconds. By default, 12 runs sent in one burst use up the
        // minute, and their permits return once that segment has slid out, not at a fixed minute
        // mark. Without a secret the address is the key.
        r.AddPolicy(RUN_POLICY, ctx => RateLimitPartition.GetSlidingWindowLimiter(AccountKey(ctx) ?? AddressKey(ctx),
            _ => new SlidingWindowRateLimiterOptions
            {
                PermitLimit = o.RunsPerAccountPerMinute,
                Window = TimeSpan.FromMinutes(1),
                SegmentsPerWindow = 6,
                QueueLimit = 0,
            }));
    }

    /// <summary>
    /// With no queue, a request that finds the bucket empty is refused at once instead of waiting
    /// for a token.
    /// </summary>
    static TokenBucketRateLimiterOptions Bucket(int perSecond, int burst) => new()
    {
        TokenLimit = burst, TokensPerPeriod = perSecond, ReplenishmentPeriod = TimeSpan.FromSeconds(1),
        QueueLimit = 0, AutoReplenishment = true,
    };

    // ---- shared helpers ---------------------------------------------------------------------

    public static IResult Error(int status, string code, string message) =>
        Results.Json(new ErrorBody(code, message), statusCode: status);

    /// <summary>
    /// Serialised in camel case by both Error and WriteError, so clients see the fields "error" and
    /// "message" either way.
    /// </summary>
    public sealed record ErrorBody(string Error, string Message);

    /// <summary>
    /// For middleware, which has no IResult to return. Once the response has started, its status
    /// and headers are fixed, so nothing more is written.
    /// </summary>
    static Task WriteError(HttpContext ctx, int status, string code, string message)
    {
        if (ctx.Response.HasStarted) return Task.CompletedTask;
        ctx.Response.StatusCode = status;
        return ctx.Response.WriteAsJsonAsync(new ErrorBody(code, message),
            new JsonSerializerOptions { PropertyNamingPolicy = JsonNamingPolicy.CamelCase });
    }

    sealed class BodyTooLarge : Exception;

    /// <summary>The whole body, or null when it is longer than <paramref name="max"/> bytes.</summary>
    static async Task<byte[]?> ReadBody(HttpRequest req, int max, CancellationToken ct)
    {
        // A declared length lets an oversized body be refused unread. Without one the comparison
        // with null is false, and the loop below does the counting.
        if (req.ContentLength > max) return null;
        var buffer = new MemoryStream();
        var chunk = new byte[8192];
        int n;
        while ((n = await req.Body.ReadAsync(chunk, ct)) > 0)
        {
            // The check precedes the write, so the buffer never grows past max. With max 4096, a
            // body of 4096 bytes passes and one of 4097 gives null.
            if (buffer.Length + n > max) return null;
            buffer.Write(chunk, 0, n);
        }
        return buffer.ToArray();
    }

    /// <summary>
    /// Nesting deeper than 8 raises a JsonException, which ReadJsonBody answers with a 400. One
    /// shared instance keeps the serializer's cached type data between requests.
    /// </summary>
    static readonly JsonSerializerOptions ReadJson = new() { PropertyNameCaseInsensitive = true, MaxDepth = 8 };

    /// <summary>A JSON body of at most <paramref name="max"/> bytes, or the error to answer with.</summary>
    static async Task<(T? value, IResult? error)> ReadJsonBody<T>(HttpRequest req, int max, CancellationToken ct)
        where T : class
    {
        // Only the start is compared, so "application/json; charset=utf-8" passes as well.
        if (req.ContentType == null
            || !req.ContentType.StartsWith("application/json", StringComparison.OrdinalIgnoreCase))
            return (null, Error(415, "unsupported_media_type", "send the body as application/json"));
        var bytes = await ReadBody(req, max, ct);
        if (bytes == null) return (null, Error(413, "too_large", $"the body is larger than {max} bytes"));
        try
        {
            // The JSON literal null parses without error but yields no object, so it is turned
            // away separately.
            var v = JsonSerializer.Deserialize<T>(bytes, ReadJson);
            return v == null ? (null, Error(400, "bad_json", "the body must be a JSON object")) : (v, null);
        }
        catch (JsonException e) { return (null, Error(400, "bad_json", "the body is not valid JSON: " + e.Message)); }
    }

    /// <summary>The caller's account, or the 401 to answer with.</summary>
    static async Task<(Account? account, IResult? error)> Authenticate(HttpContext ctx, Database db,
        CancellationToken ct)
    {
        var hash = Accounts.SecretHash(ctx);
        if (hash == null)
        {
            ctx.Response.Headers.WWWAuthenticate = "Bearer";
            // No Authorization header at all gives "no_token"; one that is present but yields no
            // secret gives "bad_token".
            return (null, Error(401, ctx.Request.Headers.Authorization.Count == 0 ? "no_token" : "bad_token",
                "this needs the account's secret as a bearer token"));
        }
        // This connection is closed on return, so an endpoint opens its own afterwards. The table
        // is searched by the secret's hash, and the secret itself does not go into the query.
        await using var conn = await db.OpenAsync(ct);
        await using var cmd =
            new Npgsql.NpgsqlCommand("select id, display_name from accounts where secret_hash = $1", conn);
        cmd.Parameters.AddWithValue(hash);
        await using var r = await cmd.ExecuteReaderAsync(ct);
        if (!await r.ReadAsync(ct))
        {
            ctx.Response.Headers.WWWAuthenticate = "Bearer error=\"invalid_token\"";
            return (null, Error(401, "unknown_token", "no account has this secret"));
        }
        return (new Account(r.GetInt64(0), r.GetString(1)), null);
    }

    public sealed record Account(long Id, string DisplayName);

    /// <summary>
    /// 23505 is PostgreSQL's code for a unique violation; other database errors do not match.
    /// </summary>
    static bool IsUniqueViolation(Exception e) => e is Npgsql.PostgresException { SqlState: "23505" };

    internal static IPAddress? Address(HttpContext ctx) => ctx.Connection.RemoteIpAddress;
}
