/*
 * Opens, writes and reads the account's saved game at the league. Each operation first checks
 * signedIn, then makes its requests on a background task and answers through Reply. The metadata
 * from opening carries the league's ETag as Version, and CommitUpdate sends it back so that the
 * league can tell whether the copy has changed since. A commit therefore needs metadata from an
 * earlier open or commit, whereas ReadBinaryData fetches the current copy itself. Each request
 * also refreshes the shared online flag.
 */
using System.Text;
using System.Text.Json;
using Ringwing.Engine;

namespace Ringwing;

/// <summary>
/// The saved game kept by the league, with versions: a save writes over the version that was
/// opened, and when another machine wrote in between, the copy with the longer play time wins.
/// </summary>
public sealed partial class OnlineGameServices
{
    /// <summary>
    /// Background tasks answer through here, since they run off the caller's thread. The early
    /// refusals are still on that thread and use ServiceHost.Post directly.
    /// </summary>
    static void Reply<T>(Action<SavedGameRequestStatus, T?> callback, SavedGameRequestStatus status, T? value) =>
        ServiceHost.PostFromAnyThread(() => callback(status, value));

    public void OpenWithAutomaticConflictResolution(string filename, ConflictResolutionStrategy strategy,
        Action<SavedGameRequestStatus, SavedGameMetadata?> callback)
    {
        if (!signedIn) { ServiceHost.Post(() => callback(SavedGameRequestStatus.AuthenticationError, null)); return; }
        _ = Task.Run(async () =>
        {
            // Signing in makes no connection, so the league may not know this account yet; it has
            // to be created before its save can be asked for.
            if (!await EnsureAccount().ConfigureAwait(false))
            {
                Reply(callback, SavedGameRequestStatus.InternalError, (SavedGameMetadata?)null);
                return;
            }
            var r = await client.GetSave().ConfigureAwait(false);
            online = !r.TryLater;
            // No save yet is a normal start, not a failure. The caller gets open metadata whose
            // version, quotes included because ETags are quoted, goes out with the first commit.
            if (r.Status == 404)
            {
                Reply(callback, SavedGameRequestStatus.Success,
                    new SavedGameMetadata { Filename = filename, IsOpen = true, Version = "\"0\"" });
                return;
            }
            if (!r.Ok)
            {
                Log.Warn($"cannot open the league's saved game ({r.Status} {r.Error})");
                Reply(callback, SavedGameRequestStatus.InternalError, (SavedGameMetadata?)null);
                return;
            }
            Reply(callback, SavedGameRequestStatus.Success, MetaOf(filename, r.Body, r.ETag));
        });
    }

    static SavedGameMetadata MetaOf(string filename, JsonElement copy, string etag)
    {
        // Play time travels as ticks, 10,000,000 to the second, so 36,000,000,000 becomes one
        // hour. A copy without the property counts as 0 and loses to any longer local time.
        long playTime = copy.TryGetProperty("playTime", out var pt) && pt.TryGetInt64(out var t) ? t : 0;
        DateTime savedAt = copy.TryGetProperty("savedAt", out var at) && at.TryGetDateTime(out var d)
            ? d.ToLocalTime()
            : default;
        return new()
        {
            Filename = filename,
            IsOpen = true,
            Version = etag,
            TotalTimePlayed = TimeSpan.FromTicks(playTime),
            LastModified = savedAt,
        };
    }

    /// <summary>The play time a cloud bundle's profile holds (0 when it cannot be read).</summary>
    public static long PlayTimeOf(string bundle)
    {
        try
        {
            using var doc = JsonDocument.Parse(bundle);
            if (!doc.RootElement.TryGetProperty("userdata", out var u) || u.ValueKind != JsonValueKind.String) return 0;
            // The profile is JSON held as a string inside the bundle's JSON, hence the second
            // parse: {"userdata":"{\"PlayTime\":600000000}"} yields 600000000, one minute.
            using var profile = JsonDocument.Parse(u.GetString()!);
            return profile.RootElement.TryGetProperty("PlayTime", out var p) && p.TryGetInt64(out var v) ? v : 0;
        }
        catch (JsonException) { return 0; }
    }

    /// <summary>
    /// Writes over the version that was opened. When another machine wrote in between, the league
    /// answers with its newer copy and the copy with the longer play time wins: ours is written
    /// over the newer one, or the newer one is kept and ours is not written.
    /// </summary>
    public void CommitUpdate(SavedGameMetadata game, SavedGameMetadataUpdate update, byte[] data,
        Action<SavedGameRequestStatus, SavedGameMetadata?> callback)
    {
        if (!signedIn) { ServiceHost.Post(() => callback(SavedGameRequestStatus.AuthenticationError, null)); return; }
        if (!game.IsOpen) { ServiceHost.Post(() => callback(SavedGameRequestStatus.BadInputError, null)); return; }
        // Decoded before the task starts, so the caller may reuse its array once this method
        // returns.
        var text = Encoding.UTF8.GetString(data);
        // The play time given with the update takes precedence, even when it is zero; the bundle
        // is searched only when none was given.
        long ours = update.PlayedTime?.Ticks ?? PlayTimeOf(text);
        _ = Task.Run(async () =>
        {
            var version = game.Version;
            // Each round lost to another writer brings a newer version to try against. The limit
            // keeps machines that save at the same time from looping forever; a fifth conflict
            // ends in InternalError.
            for (int attempt = 0; attempt < 5; attempt++)
            {
                var r = await client.PutSave(version, text, ours).ConfigureAwait(false);
                online = !r.TryLater;
                if (r.Ok)
                {
                    var meta = MetaOf(game.Filename, r.Body, r.ETag);
                    Reply(callback, SavedGameRequestStatus.Success, meta);
                    return;
                }
                // Status 412 means the version sent is no longer the current one. Only that
                // answer, with the newer copy attached, can be settled here; anything else ends
                // the commit.
                if (r.Status != 412 || !r.Body.TryGetProperty("current", out var newer)
                    || newer.ValueKind != JsonValueKind.Object)
                {
                    Log.Warn($"cannot write the league's saved game ({r.Status} {r.Error})");
                    Reply(callback, SavedGameRequestStatus.InternalError, (SavedGameMetadata?)null);
                    return;
                }
                var theirs = MetaOf(game.Filename, newer, r.ETag);
                // A tie goes to ours: with ours at 100 ticks, a copy at 100 is written over and
                // one at 120 is kept. In the second case the caller still gets Success, but with
                // the other copy's metadata, so Success alone does not mean its data was written.
                if (theirs.TotalTimePlayed.Ticks > ours)
                {
                    Log.Info("the league's saved game from another machine has " +
                        $"the longer play time; it is kept (version {r.ETag})");
                    Reply(callback, SavedGameRequestStatus.Success, theirs);
                    return;
                }
                // The next try names the newer copy as the one it replaces; repeating the old
                // version would only meet the same conflict.
                version = r.ETag;
            }
            Reply(callback, SavedGameRequestStatus.InternalError, (SavedGameMetadata?)null);
        });
    }

    public void ReadBinaryData(SavedGameMetadata game, Action<SavedGameRequestStatus, byte[]?> callback)
    {
        if (!signedIn) { ServiceHost.Post(() => callback(SavedGameRequestStatus.AuthenticationError, null)); return; }
        _ = Task.Run(async () =>
        {
            var r = await client.GetSave().ConfigureAwait(false);
            online = !r.TryLater;
            // Matches opening, where a missing save is also a success: the caller receives an
            // empty array and must take it as nothing saved.
            if (r.Status == 404) { Reply(callback, SavedGameRequestStatus.Success, Array.Empty<byte>()); return; }
            if (!r.Ok || !r.Body.TryGetProperty("data", out var d) || d.ValueKind != JsonValueKind.String)
            {
                Reply(callback, SavedGameRequestStatus.InternalError, (byte[]?)null);
                return;
            }
            // Reverses the decoding in CommitUpdate, which sends the bundle as text.
            Reply(callback, SavedGameRequestStatus.Success, Encoding.UTF8.GetBytes(d.GetString()!));
        });
    }
}
