using Velmarsh.Engine.UI;

namespace Velmarsh.Story.UI;

/// <summary>A portrait shown by the printer for an author: the author's name as scripts write it and a picture path.</summary>
public sealed class AuthorPortrait
{
    /// <summary>The author's name.</summary>
    public string Author { get; set; } = "";

    /// <summary>Resource path of the picture ("Art/char_detective").</summary>
    public string Image { get; set; } = "";
}
