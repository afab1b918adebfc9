using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("Hideaway.Content.Bench")]
