using Broadside.Engine;
using Broadside.Game;
using Broadside.Game.Run;

// Saves the run over and over into a preference file, each save marked with its number in several keys, until killed.
//   Broadside.SaveStress FOLDER
// Used by the crash test: whenever the process dies, the file must hold one whole save.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Broadside.SaveStress FOLDER");
    return 2;
}
var store = FilePreferenceStore.Open(args[0], Console.Error.WriteLine);
BroadsideGame.PrepareNewRun(store, 1, 0);
var runtime = new Runtime(FakeServices.Create(store, new FixedLanguage("English")), 1);
BroadsideGame.Register(runtime);
runtime.Scenes.LoadNow(BroadsideGame.MapScene);
runtime.Step();
var controller = runtime.Scenes.Current!.FindBehaviour<Controller>()!;
controller.GuardarPartida();
Console.WriteLine("ready");
Console.Out.Flush();
for (int i = 1; ; i++)
{
    controller.round = i;
    Controller.money = i * 10L;
    Controller.shoots = i;
    Controller.killCount = i;
    controller.GuardarPartida();
}
