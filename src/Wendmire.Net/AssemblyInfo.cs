using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("Wendmire.Net.Tests")]
[assembly: InternalsVisibleTo("Wendmire.Bench")]
