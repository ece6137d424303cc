namespace Fendrel.Desktop.Tests;

/// <summary>An RGB picture whose pixels can be read by position (origin top-left).</summary>
internal interface IPicture
{
    int Width { get; }
    int Height { get; }
    (byte r, byte g, byte b) At(int x, int y);
}
