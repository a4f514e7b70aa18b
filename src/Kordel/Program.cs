System.Console.WriteLine("Kordel");
