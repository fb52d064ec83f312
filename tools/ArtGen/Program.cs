using Ringwing.ArtGen;

// Usage: dotnet run --project tools/ArtGen -- <repo root> [group ...] [--sheets <dir>]
// Groups: game effects background ships tails pilots engines (default: all).
// --sheets writes contact sheets of what was drawn, on the night sky, for a quick look.
var rest = args.Skip(1).ToList();
string? sheets = null;
int si = rest.IndexOf("--sheets");
if (si >= 0 && si + 1 < rest.Count) { sheets = rest[si + 1]; rest.RemoveRange(si, 2); }
string root = args.Length > 0 ? args[0] : Directory.GetCurrentDirectory();
var groups = rest.Select(a => a.ToLowerInvariant()).ToHashSet();
bool Want(string g) => groups.Count == 0 || groups.Contains(g);

Art.ImagesDir = Path.Combine(Path.GetFullPath(root), "assets", "Images");

if (Want("game")) GameArt.All();
if (Want("effects")) Effects.All();
if (Want("background")) Background.All();
if (Want("ships")) Ships.All();
if (Want("tails")) Tails.All();
if (Want("engines")) Engines.All();
if (Want("pilots")) Pilots.All();

foreach (var (path, w, h) in Art.Written) Console.WriteLine($"{path} {w}x{h}");
Console.WriteLine($"{Art.Written.Count} pictures written to {Art.ImagesDir}");
if (sheets != null) Sheets.Write(sheets);
