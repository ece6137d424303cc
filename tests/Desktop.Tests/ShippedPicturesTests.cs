using System.Text.Json;
using Fendrel.Engine;

namespace Fendrel.Desktop.Tests;

[Collection("Engine")]
public sealed class ShippedPicturesTests
{
    // A misspelt sprite name would draw a plain rounded box where an icon belongs: every picture the content and
    // the game name is in the shipped book (the flag of each language, both faces of a settings switch).
    [Fact]
    public void EveryNamedPictureIsInTheBook()
    {
        var content = ScreenLayout.ContentDirectory;
        using var host = new HeadlessHost(new EngineOptions { ContentDirectory = content });
        var book = PictureBook.Load(host.Engine.Resources);
        var names = new SortedSet<string>(StringComparer.Ordinal) { "switch-on", "switch-off" };
        foreach (var table in Directory.GetFiles(Path.Combine(content, "I18n"), "*.json"))
            names.Add("flag-" + Path.GetFileNameWithoutExtension(table));
        foreach (var file in Directory.GetFiles(content, "*.json", SearchOption.AllDirectories))
        {
            using var document = JsonDocument.Parse(File.ReadAllText(file));
            CollectSpriteNames(document.RootElement, names);
        }
        Assert.True(names.Count > 20, $"only {names.Count} names found");
        Assert.DoesNotContain(names, n => book.Find(n) is null);
    }

    private static void CollectSpriteNames(JsonElement element, ISet<string> names)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var property in element.EnumerateObject())
                {
                    if (property.Name == "sprite" && property.Value.ValueKind == JsonValueKind.Object
                        && property.Value.TryGetProperty("name", out var name) && name.GetString() is { Length: > 0 } n)
                        names.Add(n);
                    CollectSpriteNames(property.Value, names);
                }
                break;
            case JsonValueKind.Array:
                foreach (var item in element.EnumerateArray()) CollectSpriteNames(item, names);
                break;
        }
    }
}
