/*
 * Registers the routes by which a player creates an account, reads it and renames it. Creation
 * works from the hash of the bearer secret alone, since no account need exist yet, while the two
 * "/me" routes go through Authenticate and act on the account it returns. Requests are checked in
 * a fixed order, caller first, then body, then name, so a refused one never reaches the write.
 */
using Npgsql;

namespace Ringwing.Server;

public static partial class LeagueServer
{
    /// <summary>
    /// DisplayName is nullable so that a body without it still binds and reaches CheckName, which
    /// answers "displayName is missing".
    /// </summary>
    public sealed record NameBody(string? DisplayName);

    static void MapAccounts(WebApplication app)
    {
        // the caller's secret is the bearer token; a second call with the same secret is the same account
        app.MapPost(API + "/accounts", async (HttpContext ctx, Database db, LeagueOptions o, CancellationToken ct) =>
        {
            var hash = Accounts.SecretHash(ctx);
            if (hash == null)
                return Error(401, "bad_token", $"send a new random secret of {Accounts.MIN_SECRET_BYTES} to " +
                    $"{Accounts.MAX_SECRET_BYTES} bytes, base64url, as the bearer token");
            var (body, err) = await ReadJsonBody<NameBody>(ctx.Request, o.MaxJsonBytes, ct);
            if (err != null) return err;
            var name = Accounts.CheckName(body!.DisplayName, out var why);
            if (name == null) return Error(400, "bad_name", why);
            await using var conn = await db.OpenAsync(ct);
            // The database settles who comes first: when two calls with one secret arrive
            // together, one inserts and the other hits the conflict, which returns no row and so
            // leaves id null. A separate look-up before the insert would leave a gap between the
            // two.
            await using var cmd = new NpgsqlCommand(
                "insert into accounts (secret_hash, display_name) values ($1, $2) " +
                "on conflict (secret_hash) do nothing returning id", conn);
            cmd.Parameters.AddWithValue(hash);
            cmd.Parameters.AddWithValue(name);
            var id = await cmd.ExecuteScalarAsync(ct);
            // A new row answers 201. A known secret falls through to the select and answers 200
            // with the name already stored; the name just sent is not applied, as renaming is done
            // by PUT.
            if (id != null) return Results.Json(new { id = (long)id, displayName = name }, statusCode: 201);
            await using var find =
                new NpgsqlCommand("select id, display_name from accounts where secret_hash = $1", conn);
            find.Parameters.AddWithValue(hash);
            await using var r = await find.ExecuteReaderAsync(ct);
            await r.ReadAsync(ct);
            return Results.Json(new { id = r.GetInt64(0), displayName = r.GetString(1) });
        }).RequireRateLimiting(CREATE_POLICY);

        app.MapGet(API + "/me", async (HttpContext ctx, Database db, CancellationToken ct) =>
        {
            var (me, err) = await Authenticate(ctx, db, ct);
            return err ?? Results.Json(new { id = me!.Id, displayName = me.DisplayName });
        });

        app.MapPut(API + "/me", async (HttpContext ctx, Database db, LeagueOptions o, CancellationToken ct) =>
        {
            var (me, err) = await Authenticate(ctx, db, ct);
            if (err != null) return err;
            var (body, berr) = await ReadJsonBody<NameBody>(ctx.Request, o.MaxJsonBytes, ct);
            if (berr != null) return berr;
            var name = Accounts.CheckName(body!.DisplayName, out var why);
            if (name == null) return Error(400, "bad_name", why);
            await using var conn = await db.OpenAsync(ct);
            await using var cmd = new NpgsqlCommand("update accounts set display_name = $2 where id = $1", conn);
            cmd.Parameters.AddWithValue(me!.Id);
            cmd.Parameters.AddWithValue(name);
            await cmd.ExecuteNonQueryAsync(ct);
            return Results.Json(new { id = me.Id, displayName = name });
        });
    }
}
