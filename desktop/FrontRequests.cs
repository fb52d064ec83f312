using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using Ringwing.Engine;

namespace Ringwing.Desktop;

/// <summary>
/// A second start on a data folder that a running game holds asks that game to bring its window to
/// the front. The request goes through a local socket named after the folder, in Linux's abstract
/// socket names: nothing is made in the folder, and the name goes with the process that holds it.
/// Elsewhere there is no such request and the second start only says where the game runs.
/// </summary>
internal sealed class FrontRequests : IDisposable
{
    private const string Message = "front\n";
    private readonly Socket listener;
    private readonly Action onRequest;

    private FrontRequests(Socket listener, Action onRequest)
    {
        this.listener = listener;
        this.onRequest = onRequest;
        new Thread(Serve) { IsBackground = true, Name = "front requests" }.Start();
    }

    private static bool Supported => OperatingSystem.IsLinux();

    private static UnixDomainSocketEndPoint EndPointFor(string dataDir)
    {
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(Path.GetFullPath(dataDir)));
        return new UnixDomainSocketEndPoint("\0ringwing-" + Convert.ToHexString(hash, 0, 12));
    }

    /// <summary>
    /// Listens for requests on behalf of the game that holds <paramref name="dataDir"/>; null where it cannot.
    /// </summary>
    public static FrontRequests? Listen(string dataDir, Action onRequest)
    {
        if (!Supported) return null;
        var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            s.Bind(EndPointFor(dataDir));
            s.Listen(4);
            return new FrontRequests(s, onRequest);
        }
        catch (SocketException e)
        {
            s.Dispose();
            Log.Info($"a second start cannot ask for this window: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Asks the game that holds <paramref name="dataDir"/> to come to the front; whether it was asked.
    /// </summary>
    public static bool Ask(string dataDir)
    {
        if (!Supported) return false;
        try
        {
            using var s =
                new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified) { SendTimeout = 1000 };
            s.Connect(EndPointFor(dataDir));
            s.Send(Encoding.ASCII.GetBytes(Message));
            return true;
        }
        catch (SocketException) { return false; }
    }

    private void Serve()
    {
        var buffer = new byte[16];
        while (true)
        {
            Socket c;
            try { c = listener.Accept(); }
            catch (Exception e) when (e is SocketException or ObjectDisposedException) { return; }
            using (c)
            {
                try
                {
                    c.ReceiveTimeout = 1000;
                    int n = c.Receive(buffer);
                    if (Encoding.ASCII.GetString(buffer, 0, n) == Message) onRequest();
                }
                catch (SocketException) { }
            }
        }
    }

    public void Dispose() => listener.Dispose();
}
