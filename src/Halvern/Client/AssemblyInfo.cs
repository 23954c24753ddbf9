using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("Halvern.Tests")]
[assembly: InternalsVisibleTo("Bench")]
