using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("Wendmire.Net.Tests")]
