namespace Kestrune.StateMachine.Animation;

/// <summary>The source of animation state configurations, by path (context name, ".", state name).</summary>
public interface IConfigurationProvider
{
    /// <summary>The configuration of that path; null when there is none.</summary>
    AnimationStateConfiguration? GetStateConfiguration(string path);
}
