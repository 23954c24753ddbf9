namespace Engine.Core;

/// <summary>Whether a message that nobody receives is an error.</summary>
public enum SendMessageOptions
{
    DontRequireReceiver,
    RequireReceiver,
}
