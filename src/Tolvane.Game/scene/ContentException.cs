namespace Tolvane;

/// <summary>
/// Authored content that cannot be used: a missing or malformed file or a value that breaks a rule.
/// The message names the file, the field and the rule, so whoever edits the content can fix it.
/// </summary>
public sealed class ContentException : Exception
{
    public ContentException(string file, string field, string rule, Exception? inner = null)
        : base($"content file \"{file}\", field \"{field}\": {rule}", inner)
    {
        File = file;
        Field = field;
        Rule = rule;
    }

    public string File { get; }
    public string Field { get; }
    public string Rule { get; }
}
