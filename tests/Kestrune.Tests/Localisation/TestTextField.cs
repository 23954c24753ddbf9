using Engine.Core;
using Kestrune.Localisation;

namespace Kestrune.Tests.Localisation;

/// <summary>A text component that only keeps what it was told to show.</summary>
public sealed class TestTextField : Component, ITextField
{
    public string text { get; set; } = "(unset)";
}
