namespace Engine.Animation;

/// <summary>What a <see cref="Gradient"/> reads of any of its keys: where it stands.</summary>
internal interface IGradientKey
{
    float Time { get; }
}
