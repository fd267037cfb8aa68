Console.WriteLine("Cotton Candy");
