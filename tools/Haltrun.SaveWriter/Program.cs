// Saves the player record over and over, as fast as it can, into the folder given; the save
// kill test stops this process at random moments and then reads what is on disk.
using Haltrun.Game;

if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Haltrun.SaveWriter <data folder>");
    return 2;
}
string path = Path.Combine(args[0], SaveManager.datastring);
var skins = new Dictionary<string, bool>();
for (int i = 0; i < 40; i++) skins[i.ToString(System.Globalization.CultureInfo.InvariantCulture)] = i % 3 == 0;
var data = new SaveManager.PlayerData(1, 0, "0", skins, 300);
for (long n = 1; ; n++)
{
    data.stage = (int)(n % 100_000) + 1;
    data.gold = data.stage * 7;
    data.purchaseCount = data.stage % 5;
    PlayerDataFile.Write(path, data);
    if (n == 1) Console.Out.WriteLine("ready");
}
