Console.WriteLine("ArtGen");
