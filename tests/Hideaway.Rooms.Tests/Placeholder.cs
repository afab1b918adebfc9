/// <summary>
/// Passes as soon as the project compiles and the runner loads it.
/// </summary>
public class PlaceholderRooms { [Fact] public void Builds() { } }
