/*
 * Keeps saved games as files on this machine and answers each request through its callback. A game
 * is opened first: Resolve picks the winning copy and returns metadata marked open, which
 * ReadBinaryData and CommitUpdate then require. All three requests do their work inside an action
 * given to ServiceHost.Post, and test sign-in there, when it runs. File errors are logged and
 * reported as InternalError. Data and details are separate files tied together only by their
 * shared stem, so code that moves or replaces one must treat the other too.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Ringwing.Engine;

namespace Ringwing;

/// <summary>
/// The local saved games: one file per game under saves/ in the data folder, with its details
/// (description, play time, date) in a .meta.json beside it. Conflict copies a synced folder
/// leaves beside a game are resolved when it is opened.
/// </summary>
public sealed partial class LocalGameServices
{
    /// <summary>
    /// Reading is strict: an unknown or missing field makes the whole file unreadable, and ReadMeta
    /// then sets it aside. Adding or renaming a property therefore affects the details files
    /// already on disk.
    /// </summary>
    [JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
    sealed class MetaFile
    {
        [JsonRequired] public string Description { get; set; } = "";
        [JsonRequired] public long PlayedTimeTicks { get; set; }
        [JsonRequired] public DateTime LastModified { get; set; }

        /// <summary>
        /// JsonRequired only demands that the field is present, so an explicit null description has
        /// to be caught here. A play time of zero is accepted.
        /// </summary>
        public string? Problem() =>
            Description == null ? "no description" : PlayedTimeTicks < 0 ? "a play time below zero" : null;
    }

    string DataPathOf(string name) => Path.Combine(SavesDir, name + ".dat");
    string MetaPathOf(string stem) => Path.Combine(SavesDir, stem + ".meta.json");

    /// <summary>
    /// The allowed characters leave out path separators, so a name stays inside the saves folder,
    /// and wildcards, so it cannot widen the search pattern in Resolve. Length is 1 to 100, and a
    /// leading dot is refused.
    /// </summary>
    static bool IsValidName(string name) =>
        name.Length > 0 && name.Length <= 100 && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.')
            && !name.StartsWith('.');

    public void OpenWithAutomaticConflictResolution(string filename, ConflictResolutionStrategy strategy,
        Action<SavedGameRequestStatus, SavedGameMetadata?> callback)
    {
        ServiceHost.Post(() =>
        {
            if (!signedIn) { callback(SavedGameRequestStatus.AuthenticationError, null); return; }
            // Whether saved games are enabled is tested only on opening; the other two requests
            // rely on the IsOpen flag that opening sets.
            if (!SavedGamesEnabled || !IsValidName(filename))
            {
                callback(SavedGameRequestStatus.BadInputError, null);
                return;
            }
            try
            {
                var game = Resolve(filename, strategy);
                Debug($"opened saved game {filename}");
                callback(SavedGameRequestStatus.Success, game);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"cannot open the saved game {filename}: {e.Message}");
                callback(SavedGameRequestStatus.InternalError, null);
            }
        });
    }

    /// <summary>
    /// The copies of a saved game: the file itself and any conflict copies beside it (a synced data
    /// folder leaves "name (conflicted copy).dat", "name.sync-conflict-….dat" and the like). The copy
    /// with the longer play time wins (the later one on a tie) and becomes the saved game; the others
    /// are renamed aside, never deleted.
    /// </summary>
    SavedGameMetadata Resolve(string name, ConflictResolutionStrategy strategy)
    {
        Directory.CreateDirectory(SavesDir);
        var copies = new List<(string path, MetaFile meta)>();
        // Files set aside end in ".resolved-" and a stamp after ".dat", so this pattern does not
        // pick them up again.
        foreach (var f in Directory.EnumerateFiles(SavesDir, name + "*.dat"))
        {
            var stem = Path.GetFileNameWithoutExtension(f);
            // The pattern also matches other games with a longer name. For "slot1", the stem
            // "slot1 (conflicted copy)" is kept, while "slot10" and "slot1_b" are skipped because
            // a letter, digit or underscore follows the name. The length test comes first so that
            // the index stays in range.
            if (stem != name && (stem.Length <= name.Length || char.IsAsciiLetterOrDigit(stem[name.Length])
                || stem[name.Length] == '_'))
                continue;
            // A copy without readable details counts as zero play time and takes its file's write
            // time, so under UseLongestPlaytime it loses to any copy with recorded time.
            var meta = ReadMeta(stem) ?? new MetaFile();
            if (meta.LastModified == default) meta.LastModified = File.GetLastWriteTime(f);
            copies.Add((f, meta));
        }
        var main = DataPathOf(name);
        // A game that was never saved opens successfully with empty details; no file is made until
        // the first commit.
        if (copies.Count == 0)
            return new SavedGameMetadata { Filename = name, IsOpen = true, LastModified = DateTime.Now };

        var winner = copies[0];
        foreach (var c in copies)
        {
            // With UseMostRecentlySaved the play times are ignored and the date decides alone.
            // With UseLongestPlaytime, 250 ticks beat 100 whatever the dates, and 250 against 250
            // goes to the later date. On a full tie the copy listed first stays, as only a greater
            // result replaces it.
            int cmp = strategy == ConflictResolutionStrategy.UseLongestPlaytime
                ? c.meta.PlayedTimeTicks.CompareTo(winner.meta.PlayedTimeTicks) : 0;
            if (cmp == 0) cmp = c.meta.LastModified.CompareTo(winner.meta.LastModified);
            if (cmp > 0) winner = c;
        }
        if (copies.Count > 1)
        {
            var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            if (winner.path != main)
            {
                // the main copy loses: its content is kept aside before the winner takes its place
                if (File.Exists(main)) File.Copy(main, AsideName(main, stamp));
                var mainMeta = MetaPathOf(name);
                if (File.Exists(mainMeta)) File.Copy(mainMeta, AsideName(mainMeta, stamp));
                // The main file was copied aside, not moved, so it stays in place until this write
                // replaces it. The details follow, otherwise the next opening would judge the new
                // content by the loser's play time.
                AtomicFile.WriteAllBytes(main, File.ReadAllBytes(winner.path));
                WriteMeta(name, winner.meta);
            }
            foreach (var c in copies)
            {
                // The main file now holds the winning content either way. A winner that came from
                // a conflict copy is renamed here as well, so the next opening does not find the
                // same conflict again.
                if (c.path == main) continue;
                File.Move(c.path, AsideName(c.path, stamp));
                var m = MetaPathOf(Path.GetFileNameWithoutExtension(c.path));
                if (File.Exists(m)) File.Move(m, AsideName(m, stamp));
            }
            Log.Info($"saved game {name}: {copies.Count} copies found, kept the " +
                "one with the longer play time; the others are set aside");
        }
        return new SavedGameMetadata
        {
            Filename = name, IsOpen = true, Description = winner.meta.Description,
            TotalTimePlayed = TimeSpan.FromTicks(winner.meta.PlayedTimeTicks), LastModified = winner.meta.LastModified,
        };
    }

    /// <summary>
    /// A dated name beside <paramref name="path"/> that no file has yet, so nothing set aside is ever overwritten.
    /// </summary>
    static string AsideName(string path, string stamp)
    {
        // The stamp only resolves to a second, so a name already taken gets "-2", then "-3" and so
        // on.
        var aside = path + ".resolved-" + stamp;
        for (int i = 2; File.Exists(aside); i++)
            aside = path + ".resolved-" + stamp + "-" + i.ToString(CultureInfo.InvariantCulture);
        return aside;
    }

    /// <summary>
    /// Null means either no details file or a damaged one; Resolve treats both alike. A damaged
    /// file is passed to KeepAside, so this read can change the folder.
    /// </summary>
    MetaFile? ReadMeta(string stem)
    {
        var p = MetaPathOf(stem);
        if (!File.Exists(p)) return null;
        var meta = StrictJsonFile.Read<MetaFile>(p, m => m.Problem(), out var why);
        if (meta != null) return meta;
        // kept aside; the next save writes new details
        var aside = DamagedFile.KeepAside(p);
        Log.Warn($"the saved-game details {p} cannot be read ({why}); kept " +
            $"as {aside ?? "they are"}, and the file's own date is used");
        return null;
    }

    void WriteMeta(string stem, MetaFile meta) =>
        AtomicFile.WriteAllText(MetaPathOf(stem), JsonSerializer.Serialize(meta));

    /// <summary>
    /// The data array is read when the posted action runs, so the caller must leave it unchanged
    /// until the callback. Committing does not clear IsOpen, and the same game can be committed
    /// again.
    /// </summary>
    public void CommitUpdate(SavedGameMetadata game, SavedGameMetadataUpdate update, byte[] data,
        Action<SavedGameRequestStatus, SavedGameMetadata?> callback)
    {
        ServiceHost.Post(() =>
        {
            if (!signedIn) { callback(SavedGameRequestStatus.AuthenticationError, null); return; }
            if (!game.IsOpen || !IsValidName(game.Filename))
            {
                callback(SavedGameRequestStatus.BadInputError, null);
                return;
            }
            try
            {
                // Fields left null in the update fall back to the opened game's values; the date
                // is set to now and cannot be chosen by the caller.
                var meta = new MetaFile
                {
                    Description = update.Description ?? game.Description,
                    PlayedTimeTicks = (update.PlayedTime ?? game.TotalTimePlayed).Ticks,
                    LastModified = DateTime.Now,
                };
                // data first: a crash between the two leaves good data with the old details
                AtomicFile.WriteAllBytes(DataPathOf(game.Filename), data);
                WriteMeta(game.Filename, meta);
                // The caller's object is changed only after both writes succeed, so a failed
                // commit leaves it with its earlier details.
                game.Description = meta.Description;
                game.TotalTimePlayed = TimeSpan.FromTicks(meta.PlayedTimeTicks);
                game.LastModified = meta.LastModified;
                Debug($"saved game {game.Filename} written ({data.Length} bytes)");
                callback(SavedGameRequestStatus.Success, game);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"cannot write the saved game {game.Filename}: {e.Message}");
                callback(SavedGameRequestStatus.InternalError, null);
            }
        });
    }

    public void ReadBinaryData(SavedGameMetadata game, Action<SavedGameRequestStatus, byte[]?> callback)
    {
        ServiceHost.Post(() =>
        {
            if (!signedIn) { callback(SavedGameRequestStatus.AuthenticationError, null); return; }
            if (!game.IsOpen || !IsValidName(game.Filename))
            {
                callback(SavedGameRequestStatus.BadInputError, null);
                return;
            }
            try
            {
                var p = DataPathOf(game.Filename);
                // A game with no file yet reads as an empty array with Success, so callers must
                // take zero bytes as "nothing saved", not as an error.
                var bytes = File.Exists(p) ? File.ReadAllBytes(p) : Array.Empty<byte>();
                callback(SavedGameRequestStatus.Success, bytes);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"cannot read the saved game {game.Filename}: {e.Message}");
                callback(SavedGameRequestStatus.InternalError, null);
            }
        });
    }
}
