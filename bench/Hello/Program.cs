// Prints one line and exits, a baseline for process start-up time.
Console.WriteLine("hello");
