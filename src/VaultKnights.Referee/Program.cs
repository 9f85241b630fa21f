using VaultKnights.Referee;

// The answers go to the standard output alone: whatever the replay's devices log goes to the error stream.
var answers = new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = true };
Console.SetOut(Console.Error);
while (Console.In.ReadLine() is { } line) answers.WriteLine(Ruling.Answer(line));
return 0;
