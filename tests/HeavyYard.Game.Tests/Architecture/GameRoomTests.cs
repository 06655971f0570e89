namespace HeavyYard.Game.Tests.Architecture;

/// <summary>Game code runs inside a host; it never names the hosting room (frame loop, scripts, recordings).</summary>
public class GameRoomTests
{
    [Fact]
    public void No_game_file_uses_the_hosting_room()
    {
        var game = Path.Combine(Path.GetDirectoryName(AssetLocator.FindOrThrow())!, "src", "HeavyYard.Game");
        var wrong = Directory.EnumerateFiles(game, "*.cs", SearchOption.AllDirectories)
            .Where(f => !Path.GetRelativePath(game, f).StartsWith("obj", StringComparison.Ordinal))
            .Where(f => File.ReadAllText(f).Contains("HeavyYard.Runtime.Hosting", StringComparison.Ordinal))
            .Select(f => Path.GetRelativePath(game, f))
            .ToArray();
        Assert.Equal(Array.Empty<string>(), wrong);
    }
}
