/*
 * Checks how the ring and star managers fill the course ahead of the ship, clear it behind and
 * find the nearest ring. Many tests call the managers directly with an invented height for the
 * ship, so spawning and removal can be tried at exact values without flying there. Removal has two
 * stages: an object leaves its manager's list during the call, but counts as dead only after the
 * next host step, which is why some checks wait for one.
 */
using System.Numerics;
using Ringwing.Engine;

namespace Ringwing.Tests.Playfield;

/// <summary>The ring and star fields: spawning ahead, numbering, removal behind, self-removal of stars.</summary>
public class FieldTests
{
    [Fact]
    public void Rings_spawn_only_past_the_mark_one_a_frame_and_are_numbered_per_run()
    {
        using var run = new PlayfieldRun();
        var rings = run.Rings;
        Assert.Empty(rings.GetListObject());
        // A height equal to the mark is not past it, so nothing spawns at 0.
        rings.AddRing(0f);
        Assert.Empty(rings.listRing);

        rings.CreateFirstRing();
        var first = rings.listRing[0];
        Assert.Equal("Ring_0", first.Name);
        Assert.Equal(GlobalStatic.fRingPostionOffsetY, first.GetWorldPosition().Y);
        Assert.InRange(first.GetWorldPosition().X, -30f, 29f);

        // however far the ship has come, one ring a call
        rings.AddRing(1e6f);
        Assert.Equal(2, rings.listRing.Count);
        var second = rings.listRing[1];
        Assert.Equal("Ring_1", second.Name);
        // The mark advances by 200 to 499 from where it was and does not jump to the ship's height
        // of a million. A mark of 350, for example, puts the ring at 350 plus the fixed offset.
        Assert.InRange(rings.fRingCreatePos, 200f, 499f);
        Assert.Equal(rings.fRingCreatePos + GlobalStatic.fRingPostionOffsetY, second.GetWorldPosition().Y);
        Assert.InRange(second.GetWorldPosition().X, -280f, 279f);
        rings.AddRing(1e6f);
        Assert.Equal("Ring_2", rings.listRing[2].Name);

        rings.Init();
        Assert.Empty(rings.listRing);
        run.Host.Step();
        Assert.Equal(0, rings.Transform.ChildCount);
        Assert.False(first.Alive());
        // Init must also have put the mark back: it stood at 200 or more, and a height of 1 would
        // not have been past it. The name is Ring_1 because number 0 belongs to CreateFirstRing,
        // which is not called here.
        rings.AddRing(1f);
        Assert.Equal("Ring_1", rings.listRing[0].Name);
    }

    /// <summary>
    /// The radii are whole numbers from 20 to 34, which makes 15 values, and 200 rings are enough
    /// for each of them and each of the six colours to turn up. The drawn size has to follow the
    /// collider: a radius of 20 needs a picture 40 wide and 40 high.
    /// </summary>
    [Fact]
    public void Every_ring_takes_a_radius_and_colour_of_its_own()
    {
        using var run = new PlayfieldRun();
        var radii = new HashSet<float>();
        var colours = new HashSet<Color>();
        for (int i = 0; i < 200; i++)
        {
            var ring = run.PlaceRing(0, 5000 + i * 100);
            float a = ring.myCollider!.Radius;
            Assert.InRange(a, 20f, 34f);
            Assert.Equal(a, MathF.Round(a));
            Assert.Equal(new Vector2(2 * a, 2 * a), ring.myRectTransform!.Size);
            Assert.Contains(ring.myImage!.Color, GlobalStatic.COLORS_RING);
            Assert.Equal(GlobalStatic.TAG_RING, ring.GameObject.Tag);
            radii.Add(a);
            colours.Add(ring.myImage.Color);
        }
        Assert.Equal(15, radii.Count);
        Assert.Equal(6, colours.Count);
    }

    [Fact]
    public void Rings_and_stars_go_only_once_more_than_2000_behind()
    {
        using var run = new PlayfieldRun();
        var r0 = run.PlaceRing(0, 0);
        var r1 = run.PlaceRing(0, 10);
        var s0 = run.PlaceStar(0, 0);
        // The ring and the star at 0 are now exactly 2000 behind, and the limit itself does not
        // count as past.
        run.Rings.RemoveRing(2000f);
        run.Stars.RemoveStar(2000f);
        Assert.Equal(2, run.Rings.listRing.Count);
        Assert.Single(run.Stars.listStar);

        // both rings are far behind, but one goes per call, the oldest first
        run.Rings.RemoveRing(2100f);
        // The rings are 2100 and 2090 behind, so both could go, yet the second stays until another
        // call.
        Assert.Equal(new[] { r1 }, run.Rings.listRing);
        run.Stars.RemoveStar(2000.5f);
        Assert.Empty(run.Stars.listStar);
        run.Host.Step();
        Assert.False(r0.Alive());
        Assert.False(s0.Alive());
        // rings ahead are never removed
        run.Rings.RemoveRing(-1e6f);
        Assert.Single(run.Rings.listRing);
    }

    [Fact]
    public void Stars_spawn_on_their_own_marks_and_restart_at_star_one()
    {
        using var run = new PlayfieldRun();
        var stars = run.Stars;
        stars.AddStar(0f);
        Assert.Empty(stars.listStar);
        // Star numbers begin at 1, as no first star is created apart from the others.
        stars.AddStar(1f);
        var star = Assert.Single(stars.listStar);
        Assert.Equal("Star_1", star.Name);
        Assert.Equal(stars.fStarCreatePos + GlobalStatic.fRingPostionOffsetY, star.GetWorldPosition().Y);
        Assert.InRange(star.GetWorldPosition().X, -280f, 279f);
        Assert.Equal(GlobalStatic.TAG_STAR, star.GameObject.Tag);
        stars.AddStar(1e6f);
        Assert.Equal("Star_2", stars.listStar[1].Name);
        stars.Init();
        // A height of 1 must be enough for a star again after Init, and the numbering starts over.
        stars.AddStar(1f);
        Assert.Equal("Star_1", stars.listStar[0].Name);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_star_sitting_on_a_ring_or_wall_goes_when_the_contact_lasts_and_cannot_be_taken(bool onRing)
    {
        using var run = new PlayfieldRun();
        run.StartRun();
        run.ClearField();
        // At 900 units ahead the ship is nowhere near, so the star can touch nothing but the ring
        // or wall it is placed on.
        float y = run.ShipPos.Y + 900f;
        ObjectStar star;
        if (onRing)
        {
            run.PlaceRing(100, y);
            // The centres are 10 apart and the smallest ring has a radius of 20, so the star
            // overlaps whatever radius is drawn.
            star = run.PlaceStar(110, y);
        }
        else star = run.PlaceStar(PlayfieldScene.WALL_X - 20f, y);
        run.Host.Step(); // first contact: the star stays
        Assert.Contains(star, run.Stars.listStar);
        run.Host.Step(); // the contact lasts: it removes itself
        Assert.DoesNotContain(star, run.Stars.listStar);
        // A star that removed itself is off the list, so taking it must fail and leave the count
        // at 0.
        Assert.False(run.Stars.GetStar(star.GameObject));
        Assert.Equal(0, InfoManager.GetStar());
    }

    [Fact]
    public void Collecting_a_star_counts_it_once_and_takes_it_off_the_list()
    {
        using var run = new PlayfieldRun();
        var star = run.PlaceStar(0, 5000);
        // The return value tells whether the star was still there to take. The second call finds
        // it gone and must not raise the count.
        Assert.True(run.Stars.GetStar(star.GameObject));
        Assert.False(run.Stars.GetStar(star.GameObject));
        Assert.Equal(1, InfoManager.GetStar());
        Assert.Empty(run.Stars.listStar);
    }

    /// <summary>
    /// Rings laid out as a run lays them, each above the one before: the ring the ship would orbit
    /// is the nearest of all of them, and of two equally near the older, wherever the ship is.
    /// </summary>
    [Theory]
    [InlineData(0f, 2500f)]      // among the rings
    [InlineData(250f, 1300f)]    // out to one side, just above a ring
    [InlineData(0f, 9000f)]      // above every ring
    [InlineData(0f, -500f)]      // below every ring
    [InlineData(-100f, 1700f)]   // as near to the ring at (-200, 1600) as to (0, 1800)
    [InlineData(0f, 3250f)]      // half way between two rings straight up
    public void The_ring_to_orbit_is_the_nearest_and_the_older_of_two_as_near(float x, float y)
    {
        using var run = new PlayfieldRun();
        run.StartRun();
        run.ClearField();
        // The order of this list is the age of the rings, and that settles ties. From (-100, 1700)
        // the squared distance is 20000 to both (-200, 1600) and (0, 1800), so the earlier entry
        // wins; from (0, 3250) it is 62500 to the rings at 3000 and 3500, and the one at 3000
        // wins.
        var at = new[]
        {
            (0f, 1000f), (-200f, 1600f), (0f, 1800f), (270f, 2200f), (-270f, 2700f), (0f, 3000f), (0f, 3500f),
            (100f, 3900f),
        };
        var rings = at.Select(p => run.PlaceRing(p.Item1, p.Item2)).ToList();
        var ship = new Vector3(x, y, 0);

        // The expected ring comes from sorting the whole list by distance and then by age, so it
        // does not depend on any shortcut the search may take.
        var expect = rings.OrderBy(r => Vector3.DistanceSquared(ship, r.GetWorldPosition()))
            .ThenBy(rings.IndexOf).First();
        var found = run.Rings.FindNearest(ship, out float d);
        Assert.Same(expect, found);
        // The distance handed out is squared, and it must match exactly, without a tolerance.
        Assert.Equal(Vector3.DistanceSquared(ship, expect.GetWorldPosition()), d);
    }

    [Fact]
    public void With_no_ring_there_is_none_to_orbit()
    {
        using var run = new PlayfieldRun();
        run.StartRun();
        run.ClearField();
        // An empty field is a normal answer, given as null and not as an exception; the distance
        // is not looked at.
        Assert.Null(run.Rings.FindNearest(Vector3.Zero, out _));
    }
}
