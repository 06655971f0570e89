Console.WriteLine("HeavyYard");
