namespace Kestrune.Localisation;

/// <summary>A component that shows a text, as <see cref="LocalizeText"/> writes it.</summary>
public interface ITextField
{
    string text { get; set; }
}
