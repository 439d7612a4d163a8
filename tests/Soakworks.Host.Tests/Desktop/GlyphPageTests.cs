using Soakworks.Desktop.Ui;

namespace Soakworks.Host.Tests.Desktop;

public sealed class GlyphPageTests
{
    // A clear page in either format: shapes sample its white block as opaque white, every other texel as white
    // with no coverage (one byte: the coverage alone; two: white grey, then coverage).
    [Theory]
    [InlineData(1, 0, 0, 255)]
    [InlineData(1, 3, 3, 255)]
    [InlineData(1, 4, 0, 0)]
    [InlineData(1, 0, 4, 0)]
    [InlineData(1, UiFont.PageSize - 1, UiFont.PageSize - 1, 0)]
    [InlineData(2, 0, 0, 255)]
    [InlineData(2, 3, 3, 255)]
    [InlineData(2, 4, 0, 0)]
    [InlineData(2, 1000, 17, 0)]
    public void AClearPage_HoldsOnlyTheWhiteBlock(int texelBytes, int x, int y, int coverage)
    {
        var page = UiFont.BlankPage(texelBytes);
        Assert.Equal(UiFont.PageSize * UiFont.PageSize * texelBytes, page.Length);
        int at = (y * UiFont.PageSize + x) * texelBytes;
        Assert.Equal(coverage, page[at + texelBytes - 1]);
        if (texelBytes == 2) Assert.Equal(255, page[at]);
    }
}
