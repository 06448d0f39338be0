using Broadside.Engine;
using Broadside.Game;
using Broadside.Game.Run;

// Saves the run over and over into a preference file, each save marked with its number in several keys, until killed.
//   Broadside.SaveStress FOLDER [LAST]
// Used by the crash test: whenever the process dies, the file must hold one whole save. Every save, the first one
// included, carries its number n as round n, gold 10n, n shots and n kills, and "saved n" is printed once it is on disk.
// With LAST it stops after save LAST and waits to be killed, so a test can look at exactly that save.
int last = int.MaxValue;
if (args.Length is < 1 or > 2 || (args.Length == 2 && (!int.TryParse(args[1], out last) || last < 1)))
{
    Console.Error.WriteLine("usage: Broadside.SaveStress FOLDER [LAST]");
    return 2;
}
var store = FilePreferenceStore.Open(args[0], Console.Error.WriteLine);
BroadsideGame.PrepareNewRun(store, 1, 0);
var runtime = new Runtime(FakeServices.Create(store, new FixedLanguage("English")), 1);
BroadsideGame.Register(runtime);
runtime.Scenes.LoadNow(BroadsideGame.MapScene);
runtime.Step();
var controller = runtime.Scenes.Current!.FindBehaviour<Controller>()!;
for (int i = 1; ; i++)
{
    controller.round = i;
    Controller.money = i * 10L;
    Controller.shoots = i;
    Controller.killCount = i;
    controller.GuardarPartida();
    Console.WriteLine($"saved {i}");
    Console.Out.Flush();
    if (i == last) Thread.Sleep(Timeout.Infinite);
}
