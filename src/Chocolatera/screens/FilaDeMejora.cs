using Chocolatera.Counter;
using Chocolatera.Platform;
using Chocolatera.Producers;

namespace Chocolatera.Screens;

/// <summary>
/// What a producer's row shows beyond its three labels: what one press of the hire button would
/// buy now and for how much (the hire's own cascade, run on copies), the button faded when a press
/// would buy nothing, the batch size in force and a units badge wide enough for the count. It
/// reads the producer's fields and never writes one.
/// </summary>
public sealed class FilaDeMejora : Behaviour
{
    public const float Faded = StateLook.UnaffordableAlpha;

    /// <summary>The units badge's narrowest width, and the widest it grows (the icon column).</summary>
    public const float BadgeMin = 112f;
    public const float BadgeMax = 164f;

    public ProducerKind Tipo = null!;
    public Func<float> Numero = null!;
    public Func<float> Lote = null!;
    public CrearChocolate CB = null!;
    public SceneObject Boton = null!;
    public TextLabel Titulo = null!;
    public TextLabel Vista = null!;
    public SceneObject LoteElegido = null!;
    public TextLabel[] Lotes = null!;
    public Rgba TextoLote;
    public Rgba TextoLoteElegido;
    public SceneObject Insignia = null!;
    public TextLabel Unidades = null!;

    private static readonly float[] Sizes = [1f, 10f, 50f, 100f];

    private HirePreview _shown = new(float.NaN, float.NaN);
    private float _batchShown = float.NaN;

    private void OnFrame()
    {
        var preview = ProducerRules.Preview(Tipo, Numero(), Lote(), CB.Chocolates);
        Boton.Alpha = preview.Buys ? 1f : Faded;
        if (!preview.Equals(_shown))
        {
            _shown = preview;
            ShowPreview(preview);
        }
        float batch = Lote();
        if (BitConverter.SingleToInt32Bits(batch) != BitConverter.SingleToInt32Bits(_batchShown))
        {
            _batchShown = batch;
            ShowBatch(batch);
        }
        FitBadge();
    }

    private void ShowPreview(HirePreview preview)
    {
        if (!preview.Buys)
        {
            // Nothing to buy: the caption alone, in the middle.
            Vista.SetText("");
            Titulo.Owner!.Position = System.Numerics.Vector3.Zero;
            return;
        }
        Titulo.Owner!.Position = new System.Numerics.Vector3(0, -52, 0);
        Span<char> text = stackalloc char[2 * Presentation.NumberNotation.MaxLength + 4];
        int n = 0;
        text[n++] = '+';
        n += Presentation.NumberNotation.Write(preview.Units, text[n..]);
        text[n++] = '\n';
        n += PreviewText.WritePrice(preview.Cost, text[n..]);
        Vista.SetText(text[..n]);
    }

    private void ShowBatch(float batch)
    {
        int chosen = Array.IndexOf(Sizes, batch);
        LoteElegido.SetActive(chosen >= 0);
        for (int i = 0; i < Lotes.Length; i++)
            Lotes[i].Color = i == chosen ? TextoLoteElegido : TextoLote;
        if (chosen >= 0)
            LoteElegido.Position = Lotes[chosen].Owner!.Position;
    }

    private void FitBadge()
    {
        // About 0.62 of the font size a digit: room for the count instead of shrinking it.
        int chars = Unidades.Chars.Length;
        float want = chars * Unidades.FontSize * 0.62f + 34f;
        float width = Math.Clamp(want, BadgeMin, BadgeMax);
        if (Insignia.Size.X == width)
            return;
        Insignia.Size = new System.Numerics.Vector2(width, Insignia.Size.Y);
        var face = Insignia.Shapes[0];
        Insignia.Shapes[0] = face with { B = new System.Numerics.Vector2(width, face.B.Y) };
        Unidades.Owner!.Size = new System.Numerics.Vector2(width - 16, Unidades.Owner.Size.Y);
    }
}
