using Chocolatera.Counter;
using Chocolatera.Platform;
using Chocolatera.Producers;

namespace Chocolatera.Presentation;

/// <summary>
/// What a producer's row shows beyond its three labels: what one press of the hire button would
/// buy now and for how much (the hire's own cascade, run on copies), the button faded when a press
/// would buy nothing, the batch size in force and a units badge wide enough for the count. It
/// reads the producer's fields and never writes one.
/// </summary>
public sealed class UpgradeRowView : Behaviour
{
    /// <summary>The units badge's narrowest width, and the widest it grows (the icon column).</summary>
    public const float BadgeMin = 112f;
    public const float BadgeMax = 164f;

    public ProducerKind Kind = null!;
    public Func<float> Count = null!;
    public Func<float> Batch = null!;
    public CrearChocolate Counter = null!;
    public SceneObject HireButton = null!;
    public TextLabel Caption = null!;
    public TextLabel Preview = null!;
    public SceneObject ChosenBatch = null!;
    public TextLabel[] Batches = null!;
    public Rgba BatchText;
    public Rgba ChosenBatchText;
    public SceneObject Badge = null!;
    public TextLabel Units = null!;

    private static readonly float[] Sizes = [1f, 10f, 50f, 100f];

    /// <summary>Whether "Máx" is chosen: the preview then says what its presses buy.</summary>
    public Func<bool>? Max;

    /// <summary>The row's own Máx in its track, where the pill stands while Máx is chosen.</summary>
    public TextLabel? MaxBatch;

    private HirePreview _shown = new(float.NaN, float.NaN);
    private FaceFade? _fade;

    private void OnLoad() => _fade = FaceFade.Of(HireButton);
    private float _batchShown = float.NaN;
    private int _chosen = -1;
    private bool _maxShown;

    private void OnFrame()
    {
        var preview = Max?.Invoke() == true
            ? MaxHire.Preview(Kind, Count(), Counter.Chocolates)
            : ProducerRules.Preview(Kind, Count(), Batch(), Counter.Chocolates);
        _fade!.Show(!preview.Buys);
        if (!preview.Buys)
            preview = Cheapest(Kind, Count(), Batch());
        if (!preview.Equals(_shown))
        {
            _shown = preview;
            ShowPreview(preview);
        }
        float batch = Batch();
        bool max = MaxBatch is not null && Max?.Invoke() == true;
        if (BitConverter.SingleToInt32Bits(batch) != BitConverter.SingleToInt32Bits(_batchShown) || max != _maxShown)
        {
            _batchShown = batch;
            _maxShown = max;
            ShowBatch(batch, max);
        }
        // The batch buttons move when the layout changes: the pill follows its own.
        if (_chosen >= 0 && ChosenBatch.Position != Choice(_chosen).Owner!.Position)
            ChosenBatch.Position = Choice(_chosen).Owner!.Position;
        FitBadge();
    }

    /// <summary>
    /// What a press buys once it can buy at all: one batch at the cheapest step that holds. A faded
    /// button shows it, so that its price is never hidden.
    /// </summary>
    private static HirePreview Cheapest(ProducerKind kind, float count, float batch)
    {
        float cheapest = float.PositiveInfinity;
        // By index: a foreach over the list would make an enumerator every frame.
        var cascade = kind.Cascade;
        for (int i = 0; i < cascade.Count; i++)
            if (cascade[i].Holds(count))
                cheapest = MathF.Min(cheapest, (float)(batch * cascade[i].Price));
        return float.IsPositiveInfinity(cheapest) ? default : new HirePreview(batch, cheapest);
    }

    private void ShowPreview(HirePreview preview)
    {
        if (!preview.Buys)
        {
            // No step holds: the caption alone, in the middle.
            Preview.SetText("");
            Caption.Owner!.Position = System.Numerics.Vector3.Zero;
            return;
        }
        Caption.Owner!.Position = new System.Numerics.Vector3(0, -52, 0);
        Span<char> text = stackalloc char[2 * NumberNotation.MaxLength + 4];
        int n = 0;
        text[n++] = '+';
        n += NumberNotation.Write(preview.Units, text[n..]);
        text[n++] = '\n';
        n += NumberNotation.WritePrice(preview.Cost, text[n..]);
        Preview.SetText(text[..n]);
    }

    /// <summary>The i-th choice of the track: a batch size, or past them the row's Máx.</summary>
    private TextLabel Choice(int i) => i < Batches.Length ? Batches[i] : MaxBatch!;

    private void ShowBatch(float batch, bool max)
    {
        int chosen = _chosen = max ? Batches.Length : Array.IndexOf(Sizes, batch);
        ChosenBatch.SetActive(chosen >= 0);
        for (int i = 0; i < Batches.Length; i++)
            Batches[i].Color = i == chosen ? ChosenBatchText : BatchText;
        if (MaxBatch is not null)
            MaxBatch.Color = max ? ChosenBatchText : BatchText;
        if (chosen >= 0)
            ChosenBatch.Position = Choice(chosen).Owner!.Position;
    }

    private void FitBadge()
    {
        // About 0.62 of the font size a digit: room for the count instead of shrinking it.
        int chars = Units.Chars.Length;
        float want = chars * Units.FontSize * 0.62f + 34f;
        float width = Math.Clamp(want, BadgeMin, BadgeMax);
        if (Badge.Size.X == width)
            return;
        Badge.Size = new System.Numerics.Vector2(width, Badge.Size.Y);
        var face = Badge.Shapes[0];
        Badge.Shapes[0] = face with { B = new System.Numerics.Vector2(width, face.B.Y) };
        Units.Owner!.Size = new System.Numerics.Vector2(width - 16, Units.Owner.Size.Y);
    }
}
