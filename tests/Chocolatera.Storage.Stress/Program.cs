using Chocolatera.Storage;

// Opens the save given as the argument and counts up under "Counter" as fast as it can, saving
// every few steps and printing each count that Flush has put on disk, until it is killed. With
// --writer its writes go through a writer process, this program started again as one.
if (args is [WriterCommand.Option])
    return WriterCommand.Serve();
if (args is not ([_] or [_, "--writer"]))
{
    Console.Error.WriteLine("usage: Chocolatera.Storage.Stress SAVE [--writer]");
    return 2;
}

using var log = new FileLog(args[0]);
using var save = PreferencesFile.Open(args[0], log, args.Length == 2 ? WriterCommand.OfThisProgram() : null);
float counter = save.Values.GetFloat("Counter", 0);
for (int step = 0; ; step++)
{
    counter++;
    save.Values.SetFloat("Counter", counter);
    save.Values.SetFloat("Step", step);
    save.Pump();
    if (step % 4 == 0)
    {
        save.Flush();
        Console.Out.WriteLine(counter.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
    Thread.Sleep(1);
}
