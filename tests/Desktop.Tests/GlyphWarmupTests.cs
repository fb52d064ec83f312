using Ringwing.Engine;

namespace Ringwing.Desktop.Tests;

public class GlyphWarmupTests
{
    /// <summary>The game's Korean font, as the assets hold it.</summary>
    private static Font GameFont()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Ringwing.slnx"))) dir = dir.Parent;
        Assert.NotNull(dir);
        var path = Path.Combine(dir.FullName, "assets", "Fonts", "GodoB.ttf");
        return new Font(path, File.ReadAllBytes(path));
    }

    [Theory]
    // text, font size, box width and height (canvas units), shrinks to fit, whether it ends up smaller
    [InlineData("More Games", 24f, 90f, 40f, true, true)]       // too wide for its box: drawn smaller
    [InlineData("More Games", 24f, 400f, 40f, true, false)]     // fits: drawn at its own size
    [InlineData("More Games", 24f, 90f, 40f, false, false)]     // does not shrink, however narrow
    [InlineData("Game Services", 30f, 400f, 20f, true, true)]   // too tall for its box
    public void Glyphs_are_warmed_at_the_size_the_text_is_drawn_at(string value, float fontSize, float boxW,
        float boxH, bool bestFit, bool smaller)
    {
        var dir = Path.Combine(Path.GetTempPath(), "rw-glyphs-" + Guid.NewGuid().ToString("N"));
        using var host = new HeadlessHost(dir);
        var go = new GameObject("label");
        go.AddComponent<RectTransform>().SizeDelta = new System.Numerics.Vector2(boxW, boxH);
        var text = go.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.BestFit = bestFit;
        var system = Renderer.NewFontSystem(GameFont(), null);
        const float scale = 0.75f; // a 540 pixel wide window shows the 720 unit canvas
        int warmed = Renderer.DrawnSize(text, system, scale);

        // the size the renderer lays the text out at when it draws it
        var drawn = new TextLayout();
        drawn.Update(system, text, scale, boxW * scale, boxH * scale);
        Assert.Equal(drawn.PixelSize, warmed);
        Assert.Equal(smaller, warmed < (int)MathF.Round(fontSize * scale));
    }
}
