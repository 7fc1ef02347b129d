/*
 * Records pictures of a small scene in a DamageTracker by hand and checks which canvas areas it
 * then asks to redraw. Each test builds a root and a label, records at least one picture through
 * Picture, changes the label and records again. The glyph quads come from the real text layout, so
 * the areas can be compared with where the old and new glyphs lie. The tracker carries the earlier
 * picture from one call to the next, so the order of the Picture calls is part of each test.
 */
using System.Numerics;
using Chocolatera.Platform;
using Chocolatera.Desktop.Drawing;

namespace Chocolatera.Desktop.Tests;

/// <summary>
/// A label whose text changes in place redraws the glyphs that changed, laid out with the game's
/// own font as they are drawn; anything else about it changing redraws all of it.
/// </summary>
public sealed class TextDamageTests
{
    private static readonly CanvasRect Canvas = new(0, 0, Scene.CanvasWidth, Scene.CanvasHeight);

    /// <summary>
    /// Built on first use and then shared by the tests; without a TrueType font the first use
    /// throws instead of passing on no glyphs.
    /// </summary>
    private static readonly Lazy<TextCache> Font = new(() =>
        new TextCache(FontLoader.Measures(FontLoader.Rasterise() ?? throw new InvalidOperationException("no TrueType font found"))));

    /// <summary>
    /// The numbers are glyph positions counted from 0, comma included: "5,009" to "5,010" differs
    /// at 3 and 4. Adding a glyph to a left-aligned text leaves the others where they were, but
    /// with right or centre alignment the others move, so both texts count.
    /// </summary>
    public static TheoryData<string, string, string, TextAlign, bool, int[]> Changes => new()
    {
        // case, text before, text after, alignment, colour changed too, the glyphs redrawn (-1: all of both texts)
        { "last digit", "5,000", "5,001", TextAlign.Center, false, [4] },
        { "two digits", "5,009", "5,010", TextAlign.Center, false, [3, 4] },
        { "wider, centred", "999", "1,000", TextAlign.Center, false, [-1] },
        { "colour", "5,000", "5,001", TextAlign.Center, true, [-1] },
        { "glyph added", "12", "123", TextAlign.Left, false, [2] },
        { "glyph added, right", "12", "123", TextAlign.Right, false, [-1] },
        { "glyph gone", "123", "12", TextAlign.Left, false, [2] },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_text_changed_in_place_redraws_the_glyphs_that_changed(string change, string before, string after, TextAlign align,
        bool colour, int[] redrawn)
    {
        var tracker = new DamageTracker(Canvas);
        var root = new SceneObject("Fondo") { Pivot = Vector2.Zero, Size = new Vector2(1080, 1920) };
        root.Shapes.Add(Shape.Rect(0, 0, 1080, 1920, new Rgba(20, 90, 160)));
        var node = root.Add(new SceneObject("Contador") { Position = new Vector3(540, 560, 0), Size = new Vector2(900, 150) });
        var label = node.AddComponent(new TextLabel(before, 120, new Rgba(250, 250, 250), align));

        // The same scene is recorded twice before the change, so the areas checked below come from
        // a third picture, not from a first one with nothing before it.
        var old = Picture(tracker, root, label);
        Picture(tracker, root, label);
        label.text = after;
        if (colour)
            label.Color = new Rgba(250, 200, 0);
        var glyphs = Picture(tracker, root, label, out var areas);

        // Every glyph that went or came is redrawn, and no more than those.
        var changed = redrawn[0] < 0 ? [.. old, .. glyphs]
            : redrawn.SelectMany(i => new[] { i < old.Length ? old[i] : default, i < glyphs.Length ? glyphs[i] : default })
                .Where(g => !g.Quad.IsEmpty).ToArray();
        // A glyph must lie whole inside a single area. For "12" to "123", position 2 exists only
        // in the new text; the missing old glyph has an empty quad and was filtered out above.
        Assert.All(changed, g => Assert.True(areas.Any(a => a.Contains(g.Quad)), $"{change}: '{(char)g.Code}' is not redrawn"));
        var union = changed.Select(g => g.Quad).Aggregate((a, b) => a.Union(b));
        // Overlapping areas are summed twice here, so they count against the limit; the factor
        // 1.001 leaves room for float rounding.
        Assert.True(areas.Sum(a => a.Area) <= union.Grow(1).Area * 1.001f,
            $"{change}: {areas.Sum(a => a.Area):0} canvas units redrawn for glyphs over {union.Area:0}");
        Assert.False(label.Chars.SequenceEqual(before), "the text did not change");
    }

    [Fact]
    public void The_same_text_set_again_redraws_nothing()
    {
        var tracker = new DamageTracker(Canvas);
        var root = new SceneObject("Fondo") { Pivot = Vector2.Zero, Size = new Vector2(1080, 1920) };
        var label = root.AddComponent(new TextLabel("5,000", 120));
        Picture(tracker, root, label);
        // No picture is recorded between the two assignments, so the tracker must go by the text
        // at the next picture, not by the label having been set.
        label.text = "5,001";
        label.text = "5,000";

        Picture(tracker, root, label, out var areas);

        Assert.Empty(areas);
    }

    private static Glyph[] Picture(DamageTracker tracker, SceneObject root, TextLabel label) => Picture(tracker, root, label, out _);

    /// <summary>Records a picture of every object, the label with its glyphs, and returns the label's glyphs.</summary>
    private static Glyph[] Picture(DamageTracker tracker, SceneObject root, TextLabel label, out CanvasRect[] areas)
    {
        var order = new List<SceneObject>();
        root.Walk(order);
        // The index given to Record is the object's place in this walk, and every object is
        // recorded between Begin and Finish.
        tracker.Begin(order.Count);
        var glyphs = new Glyph[8];
        int count = 0;
        for (int i = 0; i < order.Count; i++)
        {
            var o = order[i];
            var bounds = new CanvasRect(o.WorldRect);
            if (ReferenceEquals(o, label.Owner))
            {
                // The label is recorded by the ink of its glyphs, not by its object's rectangle,
                // which at 900 by 150 is far larger than a digit.
                count = TextLayout.Glyphs(Font.Value.Get(label), label, FontLoader.BaseSize, bounds, o.WorldScale, ref glyphs, 0, out var ink);
                tracker.Record(i, o, true, 1, 0, null, ink, glyphs.AsSpan(0, count));
            }
            else
            {
                tracker.Record(i, o, true, 1, 0, null, bounds);
            }
        }
        tracker.Finish();
        // A whole redraw is returned as one area of the full canvas, so it fails the area limit
        // and the empty check instead of looking like no damage.
        areas = tracker.Whole ? [Canvas] : tracker.Areas.ToArray();
        return glyphs[..count];
    }
}
