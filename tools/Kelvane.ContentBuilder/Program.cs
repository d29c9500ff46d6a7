Console.WriteLine("Kelvane content builder");
