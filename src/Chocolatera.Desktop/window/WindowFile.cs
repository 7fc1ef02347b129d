using System.Buffers;
using System.Text.Json;
using Chocolatera.Platform;
using Chocolatera.Storage;

namespace Chocolatera.Desktop.Window;

/// <summary>Where the window was and how big, when not full screen; and whether it was full screen.</summary>
internal readonly record struct WindowPlace(int X, int Y, int Width, int Height, bool Fullscreen);

/// <summary>
/// The window's last place and size, in a small JSON file beside the save (the host's, not the
/// game's): the window reopens as it was closed. A file that cannot be read gives the default
/// window and one log line.
/// </summary>
internal static class WindowFile
{
    public const string FileName = "window.json";

    /// <summary>Far more than five numbers need; a larger file is refused unread.</summary>
    private const int MaxBytes = 4096;

    /// <summary>No desktop reaches this far from its origin.</summary>
    private const int MaxCoordinate = 4 * WindowSize.MaxSide;

    /// <summary>The smallest window at which the game can still be played: its short side and its long side.</summary>
    public const int MinShortSide = 270, MinLongSide = 480;

    /// <summary>Without a screen to measure (before any window exists, off X11), no window opens larger than this a side.</summary>
    public const int MaxSideUnmeasured = 4096;

    public static string PathBeside(string prefsPath) =>
        Path.Combine(Path.GetDirectoryName(Path.GetFullPath(prefsPath)) ?? ".", FileName);

    /// <summary>
    /// The remembered window, its size brought within <paramref name="screen"/> (the whole screen,
    /// when known) and up to the smallest usable size; a window is made at once at this size, so
    /// a remembered 16384 x 16384 must never reach it.
    /// </summary>
    public static WindowPlace? Load(string path, ILog log, WindowSize? screen = null)
    {
        if (SmallTextFile.Read(path, MaxBytes, log, "la ventana se abre como siempre") is not { } json)
            return null;
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new JsonException("the file holds no JSON object");
            var place = new WindowPlace(
                Whole(root, "x", -MaxCoordinate, MaxCoordinate),
                Whole(root, "y", -MaxCoordinate, MaxCoordinate),
                Whole(root, "width", 1, WindowSize.MaxSide),
                Whole(root, "height", 1, WindowSize.MaxSide),
                root.TryGetProperty("fullscreen", out var f) && f.ValueKind is JsonValueKind.True or JsonValueKind.False
                    ? f.GetBoolean()
                    : throw new JsonException("\"fullscreen\" is not true or false"));
            var usable = Usable(place, screen);
            if (usable != place)
                log.Line($"La ventana recordada de {place.Width}x{place.Height} no es usable en esta pantalla: se abre de {usable.Width}x{usable.Height}");
            return usable;
        }
        catch (JsonException ex)
        {
            log.Line($"{path} está dañado ({ex.Message}); la ventana se abre como siempre");
            return null;
        }
    }

    /// <summary>At least the usable minimum in its own orientation, at most the screen (or the unmeasured limit).</summary>
    public static WindowPlace Usable(WindowPlace place, WindowSize? screen)
    {
        int maxW = Math.Max(MinLongSide, screen?.Width ?? MaxSideUnmeasured), maxH = Math.Max(MinLongSide, screen?.Height ?? MaxSideUnmeasured);
        bool portrait = place.Height >= place.Width;
        int minW = portrait ? MinShortSide : MinLongSide, minH = portrait ? MinLongSide : MinShortSide;
        return place with
        {
            Width = Math.Clamp(place.Width, minW, maxW),
            Height = Math.Clamp(place.Height, minH, maxH),
        };
    }

    private static int Whole(JsonElement root, string key, int min, int max) =>
        root.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n) && n >= min && n <= max
            ? n
            : throw new JsonException($"\"{key}\" is not a whole number from {min} to {max}");

    /// <summary>Writes the file whole or not at all, as every file of the game is written (<see cref="GuardedFile"/>).</summary>
    public static void Save(string path, WindowPlace place, ILog log)
    {
        try
        {
            var text = new ArrayBufferWriter<byte>(256);
            using (var writer = new Utf8JsonWriter(text, new JsonWriterOptions { Indented = true }))
            {
                writer.WriteStartObject();
                writer.WriteNumber("x", place.X);
                writer.WriteNumber("y", place.Y);
                writer.WriteNumber("width", place.Width);
                writer.WriteNumber("height", place.Height);
                writer.WriteBoolean("fullscreen", place.Fullscreen);
                writer.WriteEndObject();
            }
            GuardedFile.WriteReplacing(path, text.WrittenSpan);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Line($"No se pudo guardar el sitio de la ventana en {path} ({ex.Message})");
        }
    }
}
