Console.WriteLine("Vorlix: the window is not built yet.");
