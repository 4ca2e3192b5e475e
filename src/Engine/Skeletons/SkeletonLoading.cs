using Velmarsh.Engine.Resources;

namespace Velmarsh.Engine.Skeletons;

/// <summary>How the resource store reads a <see cref="SkeletonData"/>: "&lt;path&gt;.skeleton.json" and the sprites it names.</summary>
internal static class SkeletonLoading
{
    public static SkeletonData? Load(ResourceStore store, string path)
    {
        if (!store.TryRead(path, out var bytes, SkeletonReader.Extension)) return null;
        var folder = ContentPath.Folder(path);
        var data = SkeletonReader.Read(ResourceStore.DecodeUtf8(bytes), path + SkeletonReader.Extension, (atlas, sprite) =>
            atlas == null
                ? store.Load<Sprite>(ContentPath.Join(folder, sprite))
                : store.Load<SpriteAtlas>(ContentPath.Join(folder, atlas))?.GetSprite(sprite));
        return data;
    }
}
