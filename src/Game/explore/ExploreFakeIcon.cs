using Velmarsh.Story.UI;

namespace Velmarsh.Game.Explore;

/// <summary>An author picture element that starts empty (the find-the-difference screen's closing mark).</summary>
public sealed class ExploreFakeIcon : AuthorImage
{
    protected override void OnCreated()
    {
        base.OnCreated();
        ChangeImage((Velmarsh.Engine.Resources.Sprite?)null);
    }
}
