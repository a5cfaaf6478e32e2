/*
 * Pins down two static decisions of GameWindow: whether a renderer's name means drawing in
 * software, and how many samples to use given that answer and an optional setting.
 */
using Quillstorm.Desktop.Backend;

namespace Quillstorm.Tests.Desktop;

[Collection(GameState.Name)]
public class GameWindowTests
{
    /// <summary>
    /// "LLVM" alone proves nothing: the radeonsi name carries it too and must still count as a
    /// graphics card.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Software Rasterizer", true)]
    [InlineData("Google SwiftShader", true)]
    [InlineData("GDI Generic", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.7)", false)]
    public void Software_renderers_are_told_apart_from_graphics_cards_by_name(string renderer, bool software) =>
        Assert.Equal(software, GameWindow.IsSoftware(renderer));

    /// <summary>
    /// Null leaves the choice to the renderer. A given setting wins even in software, and 2 comes
    /// out as 4.
    /// </summary>
    [Theory]
    // setting, software renderer, samples
    [InlineData(null, false, 4)]
    [InlineData(null, true, 0)]
    [InlineData(0, false, 0)]
    [InlineData(4, true, 4)]
    [InlineData(2, false, 4)]
    public void Multisampling_follows_the_setting_else_the_renderer(int? setting, bool software, int samples) =>
        Assert.Equal(samples, GameWindow.SamplesFor(setting, software));
}
