Console.WriteLine("Vorlix score service: not built yet.");
