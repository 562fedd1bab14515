using Brindle.Platform.Storage;

// Saves the store in a loop, each time with every value changed together, until killed.
// Prints "ready" after the first save so the test knows the file exists.
var folder = args[0];
var store = PreferenceStore.Open(folder);
var round = store.GetInt("round");
var filler = new string('x', 4000);
while (true)
{
    round++;
    store.SetInt("round", round);
    store.SetFloat("roundFloat", round * 0.5f);
    store.SetString("roundText", "round " + round + " " + filler);
    for (int i = 0; i < 50; i++)
    {
        store.SetInt("key" + i, round);
    }

    store.Save();
    if (round % 10 == 1)
    {
        Console.Out.WriteLine("ready");
        Console.Out.Flush();
    }
}
