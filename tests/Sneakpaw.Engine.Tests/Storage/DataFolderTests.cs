/*
 * Pins the folder DataFolder.For returns for each platform, with the environment's paths passed in
 * as arguments so that one machine can check the rules of three systems.
 */
using Sneakpaw.Engine.Storage;

namespace Sneakpaw.Engine.Tests.Storage;

public class DataFolderTests
{
    /// <summary>
    /// On Linux the xdg path counts only if it is absolute: null, blank and relative values fall
    /// back to home. Windows treats an empty appData like a missing one. Slashes are unified on
    /// both sides, so the host's own separator doesn't matter.
    /// </summary>
    [Theory]
    [InlineData(DataFolder.Platform.Linux, "/x/data", "/home/p", null, "/x/data/sneakpaw")]
    [InlineData(DataFolder.Platform.Linux, null, "/home/p", null, "/home/p/.local/share/sneakpaw")]
    [InlineData(DataFolder.Platform.Linux, "relative/data", "/home/p", null, "/home/p/.local/share/sneakpaw")]
    [InlineData(DataFolder.Platform.Linux, " ", "/home/p", "/ignored", "/home/p/.local/share/sneakpaw")]
    [InlineData(DataFolder.Platform.Windows, "/x/data", "/home/p", "/roaming", "/roaming/Sneakpaw")]
    [InlineData(DataFolder.Platform.Windows, null, "/home/p", "", "/home/p/AppData/Roaming/Sneakpaw")]
    [InlineData(DataFolder.Platform.MacOS, "/x/data", "/Users/p", "/Users/p/.config", "/Users/p/Library/Application Support/Sneakpaw")]
    public void Follows_each_platforms_convention(DataFolder.Platform platform, string? xdg, string home, string? appData, string expected)
        => Assert.Equal(expected.Replace('/', Path.DirectorySeparatorChar), DataFolder.For(platform, xdg, home, appData).Replace('/', Path.DirectorySeparatorChar));
}
