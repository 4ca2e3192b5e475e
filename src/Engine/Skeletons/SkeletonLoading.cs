using Velmarsh.Engine.Resources;

namespace Velmarsh.Engine.Skeletons;

/// <summary>How a resource store reads a <see cref="SkeletonData"/>: "&lt;path&gt;.skeleton.json" and the sprites it names.</summary>
public static class SkeletonLoading
{
    /// <summary>
    /// Reads the skeleton file at a content path (without extension) with its sprites from
    /// <paramref name="store"/>: from the atlas the file names, else sprite files beside it. None
    /// when there is no such file; a <see cref="FormatException"/> naming the file and the place
    /// when it is faulty.
    /// </summary>
    public static SkeletonData? Read(ResourceStore store, string path)
    {
        if (!store.TryRead(path, out var bytes, SkeletonReader.Extension)) return null;
        var folder = ContentPath.Folder(path);
        return SkeletonReader.Read(ResourceStore.DecodeUtf8(bytes), path + SkeletonReader.Extension, (atlas, sprite) =>
            atlas == null
                ? store.Load<Sprite>(ContentPath.Join(folder, sprite))
                : store.Load<SpriteAtlas>(ContentPath.Join(folder, atlas))?.GetSprite(sprite));
    }
}
