/*
 * Talks to the league server over HTTP for one account and turns each outcome into a LeagueReply.
 * The public calls only choose method, path and body; they all go through Send, which adds an
 * If-Match header when given one and awaits the answer. Network failures and timeouts come back as
 * status 0 instead of an exception, so callers branch on Ok and TryLater. The secret goes into the
 * default headers once, at construction, and the one HttpClient serves every call until Dispose.
 */
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;

namespace Ringwing;

/// <summary>
/// What a league request came back with: the status (0: no answer at all), the JSON body and the ETag.
/// </summary>
public readonly record struct LeagueReply(int Status, JsonElement Body, string ETag)
{
    public bool Ok => Status is >= 200 and < 300;
    /// <summary>No answer, a server fault, a busy server or a rate limit: worth trying again later.</summary>
    public bool TryLater => Status == 0 || Status >= 500 || Status == 429 || Status == 408;
    /// <summary>
    /// A reply without a JSON object, such as status 0 with its undefined Body, gives an empty
    /// text; the kind is tested first because TryGetProperty throws on anything but an object.
    /// </summary>
    public string Error =>
        Body.ValueKind == JsonValueKind.Object && Body.TryGetProperty("error", out var e) ? e.GetString() ?? "" : "";
}

/// <summary>The league's JSON-over-HTTP API, as one account calls it. Every call may run on any thread.</summary>
public sealed class LeagueClient : IDisposable
{
    public const string API = "/v1";
    readonly HttpClient http;
    readonly LeagueAccount account;

    /// <summary>
    /// The account's server must already be an absolute address, since the Uri constructor throws
    /// on anything else. A product version in a User-Agent cannot hold spaces, so "1.2 beta" goes
    /// out as "1.2-beta".
    /// </summary>
    public LeagueClient(LeagueAccount account, TimeSpan timeout)
    {
        this.account = account;
        http = new HttpClient { BaseAddress = new Uri(account.Server), Timeout = timeout };
        http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", account.Secret);
        http.DefaultRequestHeaders.UserAgent.Add(new ProductInfoHeaderValue("Ringwing",
            Engine.Application.Version is { Length: > 0 } v ? v.Replace(' ', '-') : "1"));
    }

    /// <summary>Whether <paramref name="url"/> can name a league server (an absolute http or https address).</summary>
    public static bool IsServerUrl(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var u)
            && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps) && string.IsNullOrEmpty(u.Query);

    /// <summary>
    /// Continues off the caller's context, so whoever awaits a reply must get back to the main
    /// thread before touching game objects.
    /// </summary>
    async Task<LeagueReply> Send(HttpMethod method, string path, HttpContent? content = null, string? ifMatch = null)
    {
        try
        {
            using var req = new HttpRequestMessage(method, path) { Content = content };
            if (ifMatch != null) req.Headers.TryAddWithoutValidation("If-Match", ifMatch);
            using var res = await http.SendAsync(req).ConfigureAwait(false);
            var text = await res.Content.ReadAsStringAsync().ConfigureAwait(false);
            JsonElement body = default;
            if (text.Length > 0)
            {
                // A body that is not JSON is dropped but the status still counts. The document is
                // not disposed because the returned element reads from its memory.
                try { body = JsonDocument.Parse(text).RootElement; } catch (JsonException) { }
            }
            // The tag keeps its quotes, so it can be handed back unchanged as the version in
            // PutSave.
            return new LeagueReply((int)res.StatusCode, body, res.Headers.ETag?.Tag ?? "");
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException
            or OperationCanceledException)
        {
            // A timeout surfaces as TaskCanceledException and lands here too, which makes TryLater
            // true.
            return new LeagueReply(0, default, "");
        }
    }

    /// <summary>
    /// The anonymous types' member names are the names sent, so renaming displayName, data or
    /// playTime changes the request.
    /// </summary>
    static HttpContent Json(object value) =>
        new StringContent(JsonSerializer.Serialize(value), Encoding.UTF8, "application/json");

    public Task<LeagueReply> CreateAccount() =>
        Send(HttpMethod.Post, API + "/accounts", Json(new { displayName = account.DisplayName }));
    public Task<LeagueReply> Rename(string name) => Send(HttpMethod.Put, API + "/me", Json(new { displayName = name }));
    public Task<LeagueReply> GetSave() => Send(HttpMethod.Get, API + "/save");
    /// <summary>
    /// The version travels as If-Match; an empty one is replaced by a quoted 0, so the header is
    /// present on every save.
    /// </summary>
    public Task<LeagueReply> PutSave(string version, string data, long playTime) =>
        Send(HttpMethod.Put, API + "/save", Json(new { data, playTime }), version.Length == 0 ? "\"0\"" : version);

    public Task<LeagueReply> SubmitRun(byte[] recording)
    {
        var content = new ByteArrayContent(recording);
        content.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
        return Send(HttpMethod.Post, API + "/runs", content);
    }

    /// <summary>
    /// Escaping keeps the id a single path segment: "a/b" becomes "a%2Fb".
    /// </summary>
    public Task<LeagueReply> Unlock(string achievement) =>
        Send(HttpMethod.Put, API + "/achievements/" + Uri.EscapeDataString(achievement));
    public Task<LeagueReply> Achievements() => Send(HttpMethod.Get, API + "/achievements");
    public Task<LeagueReply> Top(string board, int limit) =>
        Send(HttpMethod.Get, $"{API}/boards/{Uri.EscapeDataString(board)}?limit={limit}");
    public Task<LeagueReply> Mine(string board) =>
        Send(HttpMethod.Get, $"{API}/boards/{Uri.EscapeDataString(board)}/me");

    public void Dispose() => http.Dispose();
}
