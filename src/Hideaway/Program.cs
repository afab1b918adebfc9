Console.WriteLine("Hideaway");
