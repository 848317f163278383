namespace Engine.Content;

/// <summary>The text of a data file under content/, loaded through <see cref="Resources"/>.</summary>
public sealed class TextAsset
{
    public TextAsset(string path, string text)
    {
        this.path = path;
        this.text = text;
    }

    /// <summary>The file's path relative to the content folder, with forward slashes.</summary>
    public string path { get; }

    public string text { get; }
}
