using System.Text;
using Ringwing.Engine;

namespace Ringwing;

public static partial class ExFunction
{
    /// <summary>
    /// Opens the support mail: the support address, "&lt;product&gt; Support", and the machine's details.
    /// </summary>
    public static void OpenMail()
    {
        var to = ServiceSettings.Current.supportMail.Trim();
        var subject = Product.Name + " Support";
        var body = "Device Model : " + DeviceInfo.Model + "\n\nDevice OS : " + DeviceInfo.OperatingSystem +
            "\n\n\nType your message here:\n";
        OpenMail(to, subject, body);
    }

    /// <summary>Opens a message in the mail program; without one the player is shown the address to write to.</summary>
    public static void OpenMail(string _to, string _subject, string _body) =>
        Application.OpenURL(MailUrl(_to, _subject, _body),
            ok => { if (!ok) TellNotOpened(TextId.NoMailProgram, _to); });

    /// <summary>A link the desktop could not open: the player is told so and given the address to copy.</summary>
    static void TellNotOpened(int _textId, string _address) =>
        PopupText.ShowMessage(TextManager.GetText(TextId.NoticeTitle),
            string.Format(System.Globalization.CultureInfo.InvariantCulture, TextManager.GetText(_textId), _address));

    /// <summary>
    /// The mailto address of a message: each part escaped as a URL (UTF-8, percent-encoded, a space
    /// as "+"), then every "+" turned into "%20", since mail programs read "+" as itself.
    /// </summary>
    public static string MailUrl(string _to, string _subject, string _body) =>
        string.Format("mailto:{0}?subject={1}&body={2}", MyEscapeURL(_to), MyEscapeURL(_subject), MyEscapeURL(_body));

    static string MyEscapeURL(string url) => EscapeURL(url).Replace("+", "%20");

    /// <summary>
    /// URL escaping: letters, digits and "-_.~" stay, a space becomes "+", every other byte of the UTF-8 text "%XX".
    /// </summary>
    public static string EscapeURL(string s)
    {
        var sb = new StringBuilder(s.Length * 3);
        foreach (byte b in Encoding.UTF8.GetBytes(s))
        {
            char c = (char)b;
            if (char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.' or '~') sb.Append(c);
            else if (c == ' ') sb.Append('+');
            else sb.Append('%').Append(b.ToString("X2", System.Globalization.CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }

    /// <summary>Opens the store page of the maker's other games.</summary>
    public static void OpenMoreGame()
    {
        var url = ServiceSettings.Current.moreGamesUrl.Trim();
        if (url.Length == 0) return;
        Application.OpenURL(url, ok => { if (!ok) TellNotOpened(TextId.NoBrowser, url); });
    }

    public static byte[] StringToBytes(string stringToConvert) => Encoding.UTF8.GetBytes(stringToConvert ?? "");

    public static string BytesToString(byte[]? bytes) => bytes == null ? "" : Encoding.UTF8.GetString(bytes);

    /// <summary>Detaches and destroys every child of <paramref name="_objParent"/>.</summary>
    public static void DeleteChild(GameObject? _objParent)
    {
        if (!_objParent.Alive()) return;
        var t = _objParent!.Transform;
        while (t.ChildCount > 0)
        {
            var child = t.GetChild(0);
            child.SetParent(null);
            GameObject.Destroy(child.GameObject);
        }
    }

    /// <summary>
    /// One picture of the silhouettes of many: column c, row r of <paramref name="spritesArray"/> is
    /// drawn at (c × offset x, r × offset y) from the bottom-left, every pixel that is not fully
    /// transparent as opaque black. 100 pixels per unit.
    /// </summary>
    public static Sprite CombineSpriteArray(List<List<Sprite>> spritesArray, int _nExportWidth, int _nExportHeight,
        int _offsetx, int _offsety)
    {
        int w = Math.Max(1, _nExportWidth), h = Math.Max(1, _nExportHeight);
        var px = new byte[w * h * 4];
        for (int c = 0; c < spritesArray.Count; c++)
        {
            var column = spritesArray[c];
            for (int r = 0; r < column.Count; r++)
            {
                var s = column[r];
                for (int y = 0; y < s.Height; y++)
                {
                    int ty = r * _offsety + y;
                    if (ty < 0 || ty >= h) continue;
                    int srcRow = s.Height - 1 - y, dstRow = h - 1 - ty;
                    for (int x = 0; x < s.Width; x++)
                    {
                        int tx = c * _offsetx + x;
                        if (tx < 0 || tx >= w) continue;
                        if (s.Pixels[(srcRow * s.Width + x) * 4 + 3] == 0) continue;
                        int i = (dstRow * w + tx) * 4;
                        px[i] = 0; px[i + 1] = 0; px[i + 2] = 0; px[i + 3] = 255;
                    }
                }
            }
        }
        return new Sprite(w, h, px) { PixelsPerUnit = 100f };
    }
}
