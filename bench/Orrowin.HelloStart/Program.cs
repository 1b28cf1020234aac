// Prints one greeting line to the console and then exits.
Console.WriteLine("Hello, World!");
