using System.Collections.Concurrent;
using Microsoft.Xna.Framework.Graphics;
using Ringwing.Engine;

namespace Ringwing.Desktop;

// A picture's levels on the card, and letting go of those the game never draws: most pictures are
// only ever drawn at one size, so after the first run the other levels are given back, and one
// asked for later is made again from the picture's file.
public sealed partial class Renderer
{
    /// <summary>
    /// A picture's textures, full size first, each half the one before (in every level's
    /// <see cref="GraphicsResource.Tag"/>). A level may be missing: let go because it was never
    /// drawn. The picture's own handle is always its largest level on the card.
    /// </summary>
    internal sealed class PictureLevels
    {
        /// <summary>
        /// Levels of at most this many pixels a side are always kept: something is there to draw at once.
        /// </summary>
        public const int KeptSize = 32;

        private readonly Queue<PictureLevels>? wants;
        private uint drawn, wanted;

        public PictureLevels(Sprite sprite, bool opaque, Texture2D?[] levels, Queue<PictureLevels>? wants = null)
        {
            Sprite = sprite;
            Opaque = opaque;
            Levels = levels;
            this.wants = wants;
        }

        public Sprite Sprite { get; }
        /// <summary>Whether the picture has no see-through pixel.</summary>
        public bool Opaque { get; }
        public Texture2D?[] Levels { get; }
        /// <summary>The full picture's size in pixels, whichever levels are on the card.</summary>
        public int Width => Sprite.Width;
        public int Height => Sprite.Height;
        /// <summary>
        /// For a picture of one-colour rows, its colours as stops from top to bottom (drawn without the texture).
        /// </summary>
        public GradientStop[]? Bands { get; init; }
        /// <summary>Levels asked for while missing, one bit each.</summary>
        public uint Wanted => wanted;

        /// <summary>
        /// The level to draw with <paramref name="texelsPerPixel"/> of the full picture on each
        /// pixel: the nearest, as a card's nearest-level filtering picks it. A missing one is asked
        /// for, and until it is back the nearest level on the card stands in, the sharper first.
        /// <paramref name="current"/>, the texture drawn just before, is kept where it is a level
        /// of this picture that may stand in (see <see cref="KeepsLevel"/>).
        /// </summary>
        public Texture2D For(float texelsPerPixel, Texture2D? current = null)
        {
            int i = LevelFor(texelsPerPixel, Levels.Length);
            // the level the quads before this one were drawn from, if it suits nearly as well:
            // pictures of nearly one size (rings a little apart in size) then go in one draw
            if (current != null && !ReferenceEquals(current, Levels[i]))
            {
                int c = IndexOf(current);
                if (c >= 0 && KeepsLevel(texelsPerPixel, c, Levels.Length)) return current;
            }
            var t = Levels[i];
            if (t != null) return t;
            if (wanted == 0) wants?.Enqueue(this);
            wanted |= 1u << i;
            return Levels[StandIn(i, Present(), Levels.Length)]!;
        }

        /// <summary>
        /// Which of the <paramref name="present"/> levels (one bit each) stands in for missing
        /// <paramref name="level"/>: the nearest, the sharper of two as near.
        /// </summary>
        internal static int StandIn(int level, uint present, int count)
        {
            for (int d = 1; d < count; d++)
            {
                if (level - d >= 0 && (present & (1u << (level - d))) != 0) return level - d;
                if (level + d < count && (present & (1u << (level + d))) != 0) return level + d;
            }
            return level;
        }

        /// <summary>
        /// The levels to let go (one bit each) of <paramref name="count"/> levels, the first
        /// <paramref name="fullSide"/> pixels on its longer side: those present and never drawn,
        /// once any has been drawn, except the small ones.
        /// </summary>
        internal static uint Undrawn(uint present, uint drawn, int fullSide, int count)
        {
            if (drawn == 0) return 0;
            uint drop = 0;
            for (int i = 0; i < count; i++, fullSide = Math.Max(1, fullSide / 2))
                if (fullSide > KeptSize) drop |= 1u << i;
            return drop & present & ~drawn;
        }

        private uint Present()
        {
            uint m = 0;
            for (int i = 0; i < Levels.Length; i++)
                if (Levels[i] != null) m |= 1u << i;
            return m;
        }

        /// <summary>
        /// Whether <paramref name="level"/> of <paramref name="count"/> may be drawn where
        /// <paramref name="texelsPerPixel"/> would pick another, to keep one draw going: when it is
        /// the next sharper level and the picture is drawn at most three quarters of a level
        /// smaller than it (the nearest level is within half of one), so no quad is shrunk more than
        /// 1.7 times. A softer level never stands in: it would blur.
        /// </summary>
        public static bool KeepsLevel(float texelsPerPixel, int level, int count)
        {
            if (level < 0 || level >= count) return false;
            int best = LevelFor(texelsPerPixel, count);
            return level == best || level == best - 1 && MathF.Log2(texelsPerPixel) - level <= 0.75f;
        }

        /// <summary>Which of the levels <paramref name="level"/> is (-1: none of them).</summary>
        public int IndexOf(Texture2D level)
        {
            for (int i = 0; i < Levels.Length; i++)
                if (ReferenceEquals(Levels[i], level)) return i;
            return -1;
        }

        /// <summary>Which of <paramref name="count"/> levels suits <paramref name="texelsPerPixel"/>.</summary>
        public static int LevelFor(float texelsPerPixel, int count)
        {
            // up to about 1.4 texels a pixel the full picture stays sharper than a blurred half
            if (!(texelsPerPixel > 1.41f) || count <= 1) return 0;
            int level = (int)MathF.Floor(MathF.Log2(texelsPerPixel) + 0.5f);
            return Math.Clamp(level, 0, count - 1);
        }

        /// <summary>Notes that <paramref name="level"/> (one of this picture's textures) went to the screen.</summary>
        public void Drew(Texture2D level)
        {
            int i = IndexOf(level);
            if (i >= 0) drawn |= 1u << i;
        }

        /// <summary>
        /// Lets go of the levels never drawn, once some level of the picture has been (a picture
        /// not shown yet keeps all of them, ready for its first showing); the small ones stay.
        /// The bytes given back.
        /// </summary>
        public long DropUndrawn()
        {
            uint drop = Undrawn(Present(), drawn, Math.Max(Width, Height), Levels.Length);
            if (drop == 0) return 0;
            long freed = 0;
            for (int i = 0; i < Levels.Length; i++)
            {
                var t = Levels[i];
                if (t == null || (drop & (1u << i)) == 0) continue;
                freed += (long)t.Width * t.Height * 4;
                Levels[i] = null;
                t.Dispose();
            }
            Sprite.HostHandle = Largest();
            return freed;
        }

        /// <summary>The levels asked for, made from <paramref name="p"/> (the picture prepared again).</summary>
        public void Refill(GraphicsDevice gd, Prepared p)
        {
            for (int i = 0; i < Levels.Length && i < p.Levels.Length; i++)
                if ((wanted & (1u << i)) != 0 && Levels[i] == null)
                    Levels[i] = LevelTexture(gd, p, i, this);
            wanted = 0;
            Sprite.HostHandle = Largest();
        }

        private Texture2D Largest()
        {
            foreach (var t in Levels)
                if (t != null) return t;
            throw new InvalidOperationException("a picture without any level");
        }
    }

    /// <summary>Every picture this renderer put on the card.</summary>
    private readonly List<PictureLevels> pictures = new(256);
    /// <summary>Pictures with a missing level asked for, in the order asked.</summary>
    private readonly Queue<PictureLevels> wantedLevels = new(256);
    private readonly ConcurrentQueue<Prepared> refills = new();
    private int refilling;

    /// <summary>
    /// A prepared picture onto the card as this picture's handle; its pixels in memory go unless hit tests read them.
    /// </summary>
    internal Texture2D Adopt(Prepared p)
    {
        var t = Upload(gd, p, wantedLevels);
        pictures.Add((PictureLevels)t.Tag);
        p.Sprite.HostHandle = t;
        p.Sprite.ReleasePixels();
        return t;
    }

    /// <summary>
    /// Gives back every level of the pictures shown so far that has never been drawn; the bytes
    /// given back. For a moment outside play once the pictures' sizes are known (after the first
    /// run): what is let go is made again, from the file, if it is ever asked for.
    /// </summary>
    public long DropUndrawnLevels()
    {
        long freed = 0;
        foreach (var p in pictures) freed += p.DropUndrawn();
        return freed;
    }

    /// <summary>
    /// Outside play: makes again, on a worker thread, the pictures whose missing levels were asked
    /// for, and puts those levels on the card. During play the nearest level stands in.
    /// </summary>
    public void RefillLevels()
    {
        while (wantedLevels.TryDequeue(out var set))
        {
            var sprite = set.Sprite;
            Interlocked.Increment(ref refilling);
            Task.Run(() =>
            {
                try
                {
                    var p = Prepare(sprite);
                    sprite.ReleasePixels();
                    refills.Enqueue(p);
                }
                catch (Exception e) { Log.Info($"picture {sprite.Path} not made again: {e.Message}"); }
                finally { Interlocked.Decrement(ref refilling); }
            });
        }
        while (refills.TryDequeue(out var p))
            if (p.Sprite.HostHandle is Texture2D { IsDisposed: false, Tag: PictureLevels set }) set.Refill(gd, p);
    }

    /// <summary>Pictures being made again for a missing level.</summary>
    public int RefillPending => wantedLevels.Count + Volatile.Read(ref refilling) + refills.Count;
}
