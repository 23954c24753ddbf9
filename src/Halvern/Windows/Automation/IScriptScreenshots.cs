namespace Halvern.Windows.Automation;

/// <summary>How the host of a scripted run saves a picture of the screen.</summary>
public interface IScriptScreenshots
{
    /// <summary>Asks for the next drawn frame to be saved as a PNG at <paramref name="path"/>.</summary>
    void Request(string path);

    /// <summary>After a request: null until the frame was drawn, then whether the file was written.</summary>
    bool? Result { get; }
}
