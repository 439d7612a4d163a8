/*
 * Checks line breaking and best-fit sizing of texts against a made-up font in which widths can be
 * counted by hand. Wraps calls TextLayout directly, while the best-fit test goes through a Text
 * component's EnsureLayout.
 */
using Soakworks.Engine.UI;

namespace Soakworks.Engine.Tests.UI;

public sealed class TextLayoutTests
{
    /// <summary>Every character one em wide (size 10: 10 units), so widths are character counts × 10.</summary>
    private sealed class Mono : IFontMetrics
    {
        public float ascent => 1f;
        public float descent => 0.25f;
        public float capHeight => 0.7f;
        public float Advance(int codepoint) => 1f;
        public bool HasGlyph(int codepoint) => true;
    }

    [Theory]
    [InlineData("hello world", 200f, new[] { "hello world" })]
    [InlineData("hello world", 80f, new[] { "hello", "world" })]
    [InlineData("hello big world", 90f, new[] { "hello big", "world" })]
    [InlineData("abcdefghij", 40f, new[] { "abcd", "efgh", "ij" })]          // a word longer than the line is cut
    [InlineData("one\ntwo", 500f, new[] { "one", "two" })]
    [InlineData("欢迎来到水疗中心", 30f, new[] { "欢迎来", "到水疗", "中心" })]  // CJK breaks between any two characters
    [InlineData("你好，世界。", 20f, new[] { "你", "好，", "世", "界。" })]       // but never before closing punctuation
    [InlineData("Tap 开始", 40f, new[] { "Tap", "开始" })]
    public void Wraps(string text, float width, string[] expected)
    {
        var lines = new List<TextLine>();
        TextLayout.Layout(text, 10, width, new Mono(), lines);
        // Lines are ranges into the source text; the space or newline at a break belongs to
        // neither line. At width 20 two characters fit, yet 好 moves down with its comma, leaving 你
        // alone.
        var got = lines.Select(l => text.Substring(l.start, l.length)).ToArray();
        Assert.Equal(expected, got);
        // A single character may be wider than the line, since it can't be cut further.
        foreach (var l in lines) Assert.True(l.width <= width || l.length == 1, $"line '{text.Substring(l.start, l.length)}' is {l.width} wide");
    }

    [Theory]
    [InlineData("Collect", 1000f, 100f, 40f)]          // fits at the largest size
    [InlineData("Collect", 140f, 100f, 20f)]           // 7 characters in 140 units: 20
    [InlineData("Collect all the money", 110f, 80f, 15f)]
    public void BestFit_PicksTheLargestSizeThatFits(string s, float width, float height, float size)
    {
        var world = new Core.World();
        var t = new Core.GameObject("t").AddComponent<Text>();
        t.text = s;
        // Acts as the upper limit here: "Collect" at 40 takes 280 of the 1000 units and grows no
        // further.
        t.fontSize = 40;
        t.bestFit = true;
        t.minSize = 8;
        t.EnsureLayout(width, height, new Mono());
        // In the last case "Collect" needs 7 × 15 = 105 of 110 units; at 16 it would need 112.
        Assert.Equal(size, t.resolvedSize);
        Assert.True(t.lines.Count * t.LinePitch(size) <= height);
        _ = world;
    }
}
