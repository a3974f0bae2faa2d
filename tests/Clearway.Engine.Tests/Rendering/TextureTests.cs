namespace Clearway.Engine.Tests.Rendering;

public sealed class TextureTests
{
    // Painters fill textures on worker threads while the window reads their versions; no raise may be lost.
    [Fact]
    public void Every_apply_raises_the_version_even_from_many_threads_at_once()
    {
        var t = new Texture2D(1, 1);
        Parallel.For(0, 1_000_000, new ParallelOptions { MaxDegreeOfParallelism = 8 }, _ => t.Apply());
        Assert.Equal(1_000_000, t.Version);
    }
}
