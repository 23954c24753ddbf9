namespace Halvern.Meta;

/// <summary>The typed form of one mail of the mailbox.</summary>
[Serializable]
public sealed class MetaMailData
{
    public string type = string.Empty;
    public string body = string.Empty;
}
