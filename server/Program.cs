/*
 * Starts the process as a replay worker when the worker flag is its sole argument, otherwise as
 * the web server, returning 2 for unusable settings.
 */
namespace Ringwing.Server;

public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        if (args.Length == 1 && args[0] == VerifierPool.WORKER_FLAG) return VerifierPool.RunWorker();
        WebApplication app;
        try { app = LeagueServer.Build(args); }
        catch (LeagueConfigException e)
        {
            Console.Error.WriteLine("ringwing server: " + e.Message);
            return 2;
        }
        await app.RunAsync();
        return 0;
    }
}
