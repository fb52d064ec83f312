using Ringwing.Engine;

// Opens the store in the folder given and writes change after change until killed:
// the counter first, then a text that names the same counter and grows with it.
if (args.Length < 1)
{
    Console.Error.WriteLine("usage: StoreCrashProbe DIR");
    return 2;
}
Log.ToConsole = false;
var store = new KeyValueStore(args[0]);
if (store.RecoveredFrom != null)
{
    Console.WriteLine("recovered " + store.RecoveredFrom);
    return 3;
}
int n = store.GetInt("counter");
Console.WriteLine("started " + n);
Console.Out.Flush();
// a kill between the two writes of a step left the text one behind: finish that step first
if (n > 0) store.SetString("trail", Trail(n));
// never outlive a test run that lost track of this process
var deadline = DateTime.UtcNow.AddSeconds(30);
bool told = false;
while (DateTime.UtcNow < deadline)
{
    n++;
    store.SetInt("counter", n);
    if (!told)
    {
        // the test kills only after this, so every kill lands among the writes
        Console.WriteLine("writing");
        Console.Out.Flush();
        told = true;
    }
    store.SetString("trail", Trail(n));
    if (store.LastWriteFailed) return 4;
}
return 5;

static string Trail(int n) => n + ":" + new string((char)('a' + n % 26), n % 700) + "한";
