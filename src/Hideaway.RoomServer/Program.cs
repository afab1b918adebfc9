Console.WriteLine("Hideaway room server");
