using Halvern.StaticData;

namespace Bench;

/// <summary>
/// A data file as written, over the registry's public records: read by a source-generated serializer, the plainest
/// standard way to turn the files into the same typed objects the registry holds.
/// </summary>
internal static class StaticDataFileShape
{
    internal sealed class File
    {
        public List<Wrapper?>? Childs;
    }

    internal sealed class Wrapper
    {
        public FileEntity? Entity;
    }

    internal sealed class FileEntity
    {
        public int fileVersion;
        public ulong id;
        public string name = string.Empty;
        public List<Component>? Components;
        public List<Wrapper?>? Childs;
    }
}
