using System.Runtime.CompilerServices;

// Tests reset the game's process-wide statics between cases through internal members.
[assembly: InternalsVisibleTo("Wendmire.Game.Tests")]
[assembly: InternalsVisibleTo("Wendmire.Session.Tests")]
[assembly: InternalsVisibleTo("Wendmire.Bench")]
