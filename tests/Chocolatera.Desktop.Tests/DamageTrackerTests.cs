/*
 * Checks which parts of the canvas a DamageTracker asks to have redrawn from one picture to the
 * next. Fixture builds a small scene and owns one tracker; its Picture method walks the scene,
 * records each object between Begin and Finish, and returns the verdict. The tracker compares with
 * what it was told before, so the order of Picture calls is part of each test: the first comes
 * back whole, and later ones show only what changed since. Most tests therefore take pictures of
 * the still scene, alter an object, and examine the next picture.
 */
using System.Numerics;
using Chocolatera.Platform;
using Chocolatera.Desktop.Drawing;

namespace Chocolatera.Desktop.Tests;

public class DamageTrackerTests
{
    private static readonly CanvasRect Canvas = new(0, 0, Scene.CanvasWidth, Scene.CanvasHeight);

    /// <summary>A backdrop, a label, a badge and a card, each drawn within its own rectangle.</summary>
    private sealed class Fixture
    {
        public readonly DamageTracker Tracker = new(Canvas);
        public readonly SceneObject Root = new("Fondo") { Pivot = Vector2.Zero, Size = new Vector2(1080, 1920) };
        public readonly SceneObject Label;
        public readonly SceneObject Badge;
        public readonly SceneObject Card;

        /// <summary>
        /// The label, badge and card must lie apart from one another: the test of single changes
        /// asserts that the area redrawn for one of them touches neither of the others. The root's
        /// pivot is zero, so the backdrop starts at the canvas origin.
        /// </summary>
        public Fixture()
        {
            Root.Shapes.Add(Shape.Rect(0, 0, 1080, 1920, new Rgba(20, 90, 160)));
            Label = Root.Add(Node("Contador", 540, 300, 600, 80));
            Label.AddComponent(new TextLabel("5000"));
            Badge = Root.Add(Node("Insignia", 900, 1500, 100, 100));
            Badge.Shapes.Add(Shape.Circle(50, 50, 50, new Rgba(200, 40, 40)));
            Card = Root.Add(Node("Tarjeta", 540, 1200, 800, 400));
            Card.Shapes.Add(Shape.Rect(0, 0, 800, 400, new Rgba(250, 240, 230), 24));
        }

        /// <summary>Records a picture of every object, the badge with the tint given, and says what is to be redrawn.</summary>
        public (bool Whole, CanvasRect[] Areas) Picture(int badgeTint = 0, CanvasRect? hiddenLabel = null)
        {
            // An object's index in the walk is the index it is recorded under, so adding an object
            // shifts or extends the sequence the tracker sees.
            var order = new List<SceneObject>();
            Root.Walk(order);
            Tracker.Begin(order.Count);
            for (int i = 0; i < order.Count; i++)
            {
                var o = order[i];
                bool drawn = o.ActiveInHierarchy;
                // Only whether hiddenLabel is null counts; its value is not read. When it is
                // given, the label is still recorded as drawn but with an empty rectangle, as if
                // something covered it wholly.
                var reach = o == Label && hiddenLabel is not null ? default : new CanvasRect(o.WorldRect);
                Tracker.Record(i, o, drawn, o.WorldAlpha, o == Badge ? badgeTint : 0, null, drawn ? reach : default);
            }
            Tracker.Finish();
            // ToArray takes a copy, so the areas a test holds do not depend on what the tracker
            // does in the next picture.
            return (Tracker.Whole, Tracker.Areas.ToArray());
        }
    }

    private static SceneObject Node(string name, float x, float y, float w, float h) =>
        new(name) { Position = new Vector3(x, y, 0), Size = new Vector2(w, h) };

    /// <summary>
    /// One single area has to contain the whole rectangle; an object covered only by two areas
    /// together does not count.
    /// </summary>
    private static bool Covers(CanvasRect[] areas, SceneObject o)
    {
        var r = new CanvasRect(o.WorldRect);
        return areas.Any(a => a.Contains(r));
    }

    [Fact]
    public void The_first_picture_is_whole_and_an_unchanged_one_redraws_nothing()
    {
        // Both pictures come from the same fixture: a new one would have a new tracker, and its
        // first picture would be whole again.
        var f = new Fixture();
        Assert.True(f.Picture().Whole);
        var (whole, areas) = f.Picture();
        Assert.False(whole);
        Assert.Empty(areas);
    }

    public static TheoryData<string, bool> Changes => new()
    {
        // What changes, and whether where the object was and where it is are two separate parts.
        { "text", false },
        { "text colour", false },
        { "shape colour", false },
        { "alpha", false },
        { "hover tint", false },
        { "moved", true },
        { "pressed smaller", false },
        { "hidden", false },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_redraws_the_object_where_it_was_and_where_it_is(string change, bool twoParts)
    {
        var f = new Fixture();
        // The first picture is whole and the second, of the same scene, settles to nothing, so
        // what the third reports comes from the change alone.
        f.Picture();
        f.Picture();
        // The two cases whose name begins with "text" alter the label, all others the badge;
        // "shape colour" is therefore a badge case.
        var target = change.StartsWith("text", StringComparison.Ordinal) ? f.Label : f.Badge;
        // Taken before the switch, because moving, shrinking or hiding the badge alters what can
        // be read from it afterwards.
        var before = new CanvasRect(target.WorldRect);
        int tint = 0;
        switch (change)
        {
            case "text":
                f.Label.GetComponent<TextLabel>()!.text = "5001";
                break;
            case "text colour":
                f.Label.GetComponent<TextLabel>()!.Color = new Rgba(1, 2, 3);
                break;
            case "shape colour":
                f.Badge.Shapes[0] = f.Badge.Shapes[0] with { Color = new Rgba(0, 0, 0) };
                break;
            case "alpha":
                f.Badge.Alpha = 0.5f;
                break;
            case "hover tint":
                // The tint is no property of the object: it reaches the tracker only as an
                // argument of Record, so the scene itself stays the same here.
                tint = 2;
                break;
            case "moved":
                // The badge is 100 wide and goes 400 to the left, so its old and new rectangles
                // lie well apart and two areas are expected.
                f.Badge.Position += new Vector3(-400, 0, 0);
                break;
            case "pressed smaller":
                // At 0.9 the badge shrinks from 100 to 90 a side; one area is expected to cover
                // both the old rectangle and the new.
                f.Badge.Scale = 0.9f;
                break;
            case "hidden":
                // A hidden badge is recorded with an empty rectangle, yet the place it left must
                // still be redrawn. The check on its present place is skipped for it below.
                f.Badge.SetActive(false);
                break;
        }

        var (whole, areas) = f.Picture(badgeTint: tint);

        Assert.False(whole);
        Assert.Contains(areas, a => a.Contains(before));
        if (target.ActiveInHierarchy)
            Assert.True(Covers(areas, target), $"{change}: where the object is now is not redrawn");
        // Nothing else: the card and the other object stay as they are.
        var other = target == f.Label ? f.Badge : f.Label;
        Assert.DoesNotContain(areas, a => a.Overlaps(new CanvasRect(other.WorldRect)) || a.Overlaps(new CanvasRect(f.Card.WorldRect)));
        Assert.Equal(twoParts ? 2 : 1, areas.Length);
    }

    [Fact]
    public void What_stays_wholly_under_a_card_changes_nothing_on_screen()
    {
        var f = new Fixture();
        // The type has to be written out: a bare default would be null for a CanvasRect?
        // parameter, and the label would be recorded with its real rectangle.
        f.Picture(hiddenLabel: default(CanvasRect));
        f.Picture(hiddenLabel: default(CanvasRect));
        f.Label.GetComponent<TextLabel>()!.text = "123456";

        Assert.Empty(f.Picture(hiddenLabel: default(CanvasRect)).Areas);
    }

    [Fact]
    public void Another_order_of_objects_a_reset_or_a_large_change_redraws_the_whole_picture()
    {
        var f = new Fixture();
        f.Picture();
        // The new node has no shapes and draws nothing; its mere presence in the walk has to make
        // the picture whole.
        f.Root.Add(Node("Nuevo", 100, 100, 50, 50));
        Assert.True(f.Picture().Whole);

        // Nothing in the scene changes between the previous picture and the next, so a whole
        // picture can only come from the reset.
        f.Tracker.Reset();
        Assert.True(f.Picture().Whole);

        // The backdrop itself changed: most of the canvas.
        f.Root.Shapes[0] = f.Root.Shapes[0] with { Color = new Rgba(0, 0, 0) };
        Assert.True(f.Picture().Whole);
    }

    [Fact]
    public void Many_scattered_changes_are_merged_into_a_few_parts_that_cover_them_all()
    {
        var f = new Fixture();
        var dots = new List<SceneObject>();
        for (int i = 0; i < 9; i++)
        {
            // Each dot is 20 a side and sits 110 further right and 200 further down than the one
            // before, from (60, 60) to (940, 1660), so no two touch.
            var dot = f.Root.Add(Node("Punto" + i, 60 + i * 110, 60 + i * 200, 20, 20));
            dot.Shapes.Add(Shape.Rect(0, 0, 20, 20, new Rgba(9, 9, 9)));
            dots.Add(dot);
        }
        f.Picture();
        f.Picture();
        foreach (var dot in dots)
            dot.Shapes[0] = dot.Shapes[0] with { Color = new Rgba(90, 90, 90) };

        var (whole, areas) = f.Picture();

        Assert.False(whole);
        Assert.InRange(areas.Length, 1, DamageTracker.MaxAreas);
        Assert.All(dots, dot => Assert.True(Covers(areas, dot), dot.Name));
    }

    [Fact]
    public void The_parts_redrawn_never_overlap_and_cover_every_change()
    {
        // The fixed seed repeats the same layouts on each run, so the round named in a failure can
        // be found again.
        var random = new Random(20);
        for (int round = 0; round < 200; round++)
        {
            var f = new Fixture();
            var spots = new List<SceneObject>();
            for (int i = 0, n = random.Next(2, 20); i < n; i++)
            {
                // Next leaves out its upper bound: a round has 2 to 19 spots, each 10 to 199 a
                // side, and they may overlap one another or the fixture's own objects.
                var spot = f.Root.Add(Node("Mancha" + i, random.Next(150, 930), random.Next(150, 1770), random.Next(10, 200), random.Next(10, 200)));
                spot.Shapes.Add(Shape.Rect(0, 0, spot.Size.X, spot.Size.Y, new Rgba(9, 9, 9)));
                spots.Add(spot);
            }
            f.Picture();
            f.Picture();
            foreach (var spot in spots)
                spot.Shapes[0] = spot.Shapes[0] with { Color = new Rgba(90, 90, 90) };

            var (whole, areas) = f.Picture();

            // Large or widespread spots can make the tracker choose the whole canvas, which covers
            // them all; the areas are checked only in the other rounds.
            if (whole)
                continue;
            Assert.InRange(areas.Length, 1, DamageTracker.MaxAreas);
            Assert.All(spots, spot => Assert.True(Covers(areas, spot), $"round {round}: {spot.Name} is not redrawn"));
            for (int i = 0; i < areas.Length; i++)
                for (int j = i + 1; j < areas.Length; j++)
                    Assert.False(areas[i].Overlaps(areas[j]), $"round {round}: {areas[i]} and {areas[j]} overlap");
        }
    }
}
