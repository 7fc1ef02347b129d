using System.Text.Json;
using Chocolatera.Platform;
using Chocolatera.Storage;

namespace Chocolatera.Desktop.Startup;

/// <summary>
/// The three link addresses, from a small JSON file beside the save. Keys it lacks keep their
/// default; a file that cannot be read gives the defaults and one log line.
/// </summary>
internal static class LinkFile
{
    public const string FileName = "links.json";

    /// <summary>Far more than three addresses need; a larger file is refused unread.</summary>
    private const int MaxBytes = 64 * 1024;

    public static string PathBeside(string prefsPath) =>
        Path.Combine(Path.GetDirectoryName(Path.GetFullPath(prefsPath)) ?? ".", FileName);

    public static LinkSettings Load(string path, ILog log)
    {
        var d = LinkSettings.Defaults;
        // A byte that is not UTF-8 is damage, not a character to guess: an address is never
        // opened with replacement characters in it.
        if (SmallTextFile.Read(path, MaxBytes, log, "se usan los enlaces por defecto", strictUtf8: true) is not { } json)
            return d;
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new JsonException("the file holds no JSON object");
            return new LinkSettings(
                Read(doc.RootElement, "microblog", d.Microblog),
                Read(doc.RootElement, "chat", d.ChatInvite),
                Read(doc.RootElement, "web", d.WebSite));
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException)
        {
            log.Line($"{path} está dañado ({ex.Message}); se usan los enlaces por defecto");
            return d;
        }
    }

    private static string Read(JsonElement root, string key, string fallback)
    {
        if (!root.TryGetProperty(key, out var value))
            return fallback;
        return value.ValueKind == JsonValueKind.String
            ? value.GetString()!
            : throw new JsonException($"\"{key}\" is no text");
    }
}
