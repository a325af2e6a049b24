Console.WriteLine("app: not yet");
