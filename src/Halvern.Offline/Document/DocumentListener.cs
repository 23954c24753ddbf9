namespace Halvern.Offline.Document;

/// <summary>A client listener on a document path: called for every change at or below <see cref="Path"/>.</summary>
internal readonly record struct DocumentListener(string Path, nint Callback);
