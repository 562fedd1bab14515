using Brindle.Platform.Storage;

// Saves the store in a loop, each time with every value changed together, until killed (or, with a second
// argument, for that many saves). Prints "ready" after the first save so the test knows the file exists,
// and "failed" for each save the store refused.
var folder = args[0];
var rounds = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : int.MaxValue;
var store = PreferenceStore.Open(folder);
var round = store.GetInt("round");
var filler = new string('x', 4000);
for (int saves = 0; saves < rounds; saves++)
{
    round++;
    store.SetInt("round", round);
    store.SetFloat("roundFloat", round * 0.5f);
    store.SetString("roundText", "round " + round + " " + filler);
    for (int i = 0; i < 50; i++)
    {
        store.SetInt("key" + i, round);
    }

    if (!store.Save())
    {
        Console.Out.WriteLine("failed");
    }

    if (round % 10 == 1)
    {
        Console.Out.WriteLine("ready");
        Console.Out.Flush();
    }
}
