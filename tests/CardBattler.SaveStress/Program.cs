using System.Globalization;
using CardBattler.App;
using CardBattler.Data;
using CardBattler.Engine.Backends.Headless;
using CardBattler.Engine.Core;
using CardBattler.Engine.Storage;
using CardBattler.SaveStress;

// Two roles. With a data folder: the child, which saves the game record in a loop the way the game does
// (SaveLoadManager over the save store) until it is killed; before each save the record gets the next
// sequence number, and after each save returns, "saved N" is printed.
// With --kills N: the harness, which kills such children at random moments and checks every outcome.

if (args.Length >= 1 && args[0] == "--kills")
{
    if (!KillHarness.TryParse(args, out var plan, out var problem))
    {
        Console.Error.WriteLine(problem);
        Console.Error.WriteLine(KillHarness.Usage);
        return 2;
    }
    var report = KillHarness.Run(plan);
    Console.WriteLine(report.Describe());
    return report.Failures.Count == 0 ? 0 : 1;
}

if (args.Length != 1)
{
    Console.Error.WriteLine("usage: CardBattler.SaveStress <data folder>");
    Console.Error.WriteLine(KillHarness.Usage);
    return 2;
}
string folder = args[0];
Environment.SetEnvironmentVariable(SaveStore.DataDirVariable, folder);

using var host = new GameHost(new HeadlessBackend());
SaveLoadManager? saves = null;
host.Scenes.Register("SaveStress", scene =>
{
    var root = scene.CreateRoot("GameManager");
    root.AddComponent<GameDB>().GenerateDB();
    saves = root.AddComponent<SaveLoadManager>();
});
host.Scenes.Load("SaveStress", LoadSceneMode.Single);
host.RunFrame();

// The first save of a process spends tens of milliseconds compiling the serializer; done beforehand on a
// scratch folder, the kills land among the real saves rather than always inside the first one.
var scratch = Directory.CreateTempSubdirectory("cardbattler-warm-");
SaveStore.Open(scratch.FullName).Save("GameParamData", new GameParam());
scratch.Delete(true);

saves!.Initialize(SaveStore.Open(folder));
var record = saves.GameParamData;
var d = record.playerData;
long seq = (long)d.CoinSum;
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"start {seq}"));

var monsters = GameDB.Instance!.monsterDB.Monsters;
var pause = new Random(Environment.ProcessId);
while (true)
{
    seq++;
    // Two fields carry the number, so a record mixed from two saves would show; the card list changes
    // length too, so the kill lands at many places in files of many sizes.
    d.CoinSum = seq;
    d.Coin = seq;
    d.OwnedCards = new List<CardData>();
    for (int i = 0; i < 8 + seq % 40; i++) d.OwnedCards.Add(new CardData(monsters[i % monsters.Length]) { lv = 1 + i % 9 });
    saves.SaveGameParamData();
    // The game goes on a moment after a save; here that moment is where a kill finds a save on disk but
    // not yet reported.
    if (pause.Next(3) == 0) Thread.SpinWait(pause.Next(20_000));
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"saved {seq}"));
}
