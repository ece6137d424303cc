namespace Fendrel.Engine.Tests;

[Collection("Engine")]
public sealed class PictureBookTests
{
    private const string Book = """
        { "aliases": { "gold": "coin" },
          "pictures": {
            "coin": { "aspect": 1, "shapes": [ { "kind": "Circle", "at": [0.5, 0.5, 0.5], "color": "#F6C428" } ] },
            "flag-FR": { "aspect": 1.5, "shapes": [ { "kind": "Rect", "at": [0, 0, 1, 1], "color": "#0055A4" } ] } } }
        """;

    // Scenes name pictures in several ways; all of them find the same picture, and a name the book lacks finds none.
    [Theory]
    [InlineData("coin", "coin")]
    [InlineData("Coin", "coin")]
    [InlineData("icon_coin", "coin")]
    [InlineData("ui/coin", "coin")]
    [InlineData("gold", "coin")]
    [InlineData("flag-FR", "flag-FR")]
    [InlineData("flag-XX", null)]
    public void SpriteNamesFindTheirPicture(string name, string? expected)
    {
        using var content = new ContentFolder((PictureBook.AssetName + ".json", Book));
        var book = PictureBook.Load(content.Store);
        var found = book.Find(name);
        Assert.Same(expected is null ? null : book.pictures[expected], found);
    }

    [Fact]
    public void ShapesReadTheirColour()
    {
        using var content = new ContentFolder((PictureBook.AssetName + ".json", Book));
        var coin = PictureBook.Load(content.Store).Find("coin")!;
        Assert.Equal(ShapeKind.Circle, coin.shapes[0].kind);
        Assert.Equal(Color.FromHex("#F6C428"), coin.shapes[0].drawColor);
    }

    // A broken book leaves the interface without pictures, not without a game: one error naming the file.
    [Fact]
    public void ABrokenBookIsEmptyWithOneError()
    {
        using var content = new ContentFolder((PictureBook.AssetName + ".json", "{ \"pictures\": { \"coin\": 5 } }"));
        var book = PictureBook.Load(content.Store);
        Assert.Null(book.Find("coin"));
        var error = Assert.Single(content.Errors);
        Assert.Contains("Pictures.json", error.message);
    }
}
