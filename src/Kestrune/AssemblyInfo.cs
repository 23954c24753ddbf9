using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("Kestrune.Tests")]
[assembly: InternalsVisibleTo("Halvern.Tests")]
