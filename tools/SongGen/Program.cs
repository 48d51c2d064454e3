Console.WriteLine("SongGen");
