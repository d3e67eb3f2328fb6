namespace Stackfort.Game.Tests.Enemies;

/// <summary>
/// A countdown builds the coming wave's enemies one a frame, and the first copy of a kind used to load its death
/// sound and picture in that frame (a continued match at wave 20 met its first bomber so: 1-2 ms and 37 KB). The
/// game scene's set-up loads them instead.
/// </summary>
public sealed class FirstCopyLoadTests
{
    // The folder's own source, noting every file opened.
    private sealed class NotingAssets(IAssetSource inner) : IAssetSource
    {
        public readonly List<string> Opened = new();

        public bool Exists(string file) => inner.Exists(file);

        public Stream Open(string file)
        {
            Opened.Add(file);
            return inner.Open(file);
        }

        public IEnumerable<string> List(string folder, string extension) => inner.List(folder, extension);
    }

    [Fact]
    public void OnceTheSceneIsSetUpTheFirstCopyOfEveryEnemyKindOpensNoFile()
    {
        var assets = new NotingAssets(new FolderAssetSource(FolderAssetSource.FindDefaultRoot()));
        using GameHarness h = GameHarness.Start(assets: assets);
        h.Step(5);
        Assert.Contains(assets.Opened, f => f.StartsWith("Sounds/", StringComparison.Ordinal)); // it does note them
        assets.Opened.Clear();

        foreach (string path in EnemyManager.EnemyPrefabPaths)
        {
            ObjectPool pool = h.World.Pools.Of(h.World.Resources.Template(path));
            Assert.Equal(0, pool.CreatedCount);
            pool.Prewarm(1);
        }

        Assert.Empty(assets.Opened);
        Assert.Empty(h.Exceptions);
    }
}
