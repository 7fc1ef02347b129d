using Chocolatera.Platform;

namespace Chocolatera.Screens;

/// <summary>A thin scroll bar beside a list: its cursor shows how much of the list is in view and where.</summary>
public sealed class BarraDeLista : Behaviour
{
    public ScrollView Lista = null!;
    public SceneObject Cursor = null!;

    private void OnFrame()
    {
        var track = gameObject;
        float view = Lista.Owner!.Size.Y;
        float total = Math.Max(view, Lista.ContentHeight);
        track.SetActive(total > view);
        float h = Math.Max(40f, track.Size.Y * view / total);
        float y = Lista.MaxOffset > 0 ? (track.Size.Y - h) * Lista.Offset / Lista.MaxOffset : 0;
        Cursor.Position = new System.Numerics.Vector3(0, y, 0);
        if (Cursor.Size.Y != h)
        {
            Cursor.Size = new System.Numerics.Vector2(Cursor.Size.X, h);
            Cursor.Shapes[0] = Cursor.Shapes[0] with { B = new System.Numerics.Vector2(Cursor.Size.X, h) };
        }
    }
}
