namespace Engine.Animation;

/// <summary>A named value that transitions test; each animator keeps its own copy, starting at the default.</summary>
public sealed class AnimatorControllerParameter
{
    public AnimatorControllerParameter(string name, AnimatorControllerParameterType type)
    {
        if (string.IsNullOrEmpty(name))
        {
            throw new ArgumentException("an animator parameter needs a name", nameof(name));
        }
        this.name = name;
        this.type = type;
        nameHash = NameHash.Of(name);
    }

    public string name { get; }
    public int nameHash { get; }
    public AnimatorControllerParameterType type { get; }
    public float defaultFloat { get; set; }
    public int defaultInt { get; set; }
    public bool defaultBool { get; set; }
}
