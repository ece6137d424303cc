/*
 * Checks a similarity score in percent between two texts, and the variant that falls back to the
 * separate words of the second text. Both log their working as errors, so every test runs inside a
 * HeadlessHost.
 */
using Fendrel.Engine;
using Fendrel.PlayKit;

namespace Fendrel.Tests.Util;

[Collection("Engine")]
public class WordSimilarityTests
{
    /// <summary>
    /// Case, spaces, punctuation and "the" are removed first, even inside a word: Mother becomes
    /// mor. The edit distance is then taken as a whole percentage of the second text's length and
    /// subtracted from 100: kitten to sitting is 3 of 7, cut to 42, giving 58. Long first texts go
    /// below zero, and an empty second text gives 0.
    /// </summary>
    [Theory]
    [InlineData("The Cat", "cat", 100f)]
    [InlineData("cat", "", 0f)]
    [InlineData("", "cat", 0f)]
    [InlineData("the", "cat", 0f)]
    [InlineData("Rock & Roll", "rock-roll", 100f)]
    [InlineData("\"Mother\"", "mor", 100f)]
    [InlineData("kitten", "sitting", 58f)]
    [InlineData("cart", "care", 75f)]
    [InlineData("abcdefgh", "ab", -200f)]
    public void PourcentageWordSame_scores_edit_distance_against_the_second_text(string txt1, string txt2, float expected)
    {
        using var host = new HeadlessHost();
        Assert.Equal(expected, txt1.PourcentageWordSame(txt2));
    }

    [Fact]
    public void PourcentageWordSame_logs_both_normalised_texts_as_an_error()
    {
        using var host = new HeadlessHost();
        "The Cat".PourcentageWordSame("Big \"Dog\"");
        Assert.Contains(new LogEntry(LogLevel.Error, "text 1 : cat // text 2 : bigdog"), host.LogEntries);
    }

    /// <summary>
    /// The first piece to reach the accepted score is returned. If none does, the last piece
    /// counts: care scores 75 under a limit of 90, then dog gives -33. Trailing commas leave an
    /// empty last piece, which scores 0.
    /// </summary>
    [Theory]
    [InlineData("cat", "cat", 80f, 100f)]
    [InlineData("cat", "dog,cat", 80f, 100f)]
    [InlineData("cat", "dog cat bird", 80f, 100f)]
    [InlineData("cart", "dog care", 70f, 75f)]
    [InlineData("cart", "care dog", 90f, -33f)]
    [InlineData("cart", "dog,,", 90f, 0f)]
    public void CheckWordPerWords_falls_back_to_the_pieces(string txt2, string wordToCut, float accepted, float expected)
    {
        using var host = new HeadlessHost();
        Assert.Equal(expected, txt2.CheckWordPerWords(wordToCut, accepted));
    }

    [Fact]
    public void CheckWordPerWords_logs_the_whole_text_score()
    {
        using var host = new HeadlessHost();
        "cart".CheckWordPerWords("care dog", 90f);
        // cart against caredog is 4 edits of 7, cut to 57 percent, so the whole text scores 43.
        Assert.Contains(new LogEntry(LogLevel.Error, "Same : 43"), host.LogEntries);
    }
}
