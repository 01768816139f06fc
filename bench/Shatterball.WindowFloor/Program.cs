using Shatterball.WindowFloor;

// The bare window-library programs the game's window is measured against, each opening its window with the game's
// flags (resizable, kept running when minimised, no multisampling), and the game's frames beside them:
//   first-frame FILE      open the window, draw one frame, save it as a PNG, exit (the game: --screenshot FILE --frames 1)
//   idle                  draw an empty frame at the display's pace until stopped (the game's menu at rest)
//   frames LEVEL [ROUNDS] play LEVEL by its solution in the game's window, recording what each frame gives the window
//                         library, then time the same frames drawn by the game and replayed bare, ROUNDS times each
// Under a virtual display: xvfb-run -a -s "-screen 0 1920x1080x24" dotnet run -c Release --project bench/Shatterball.WindowFloor -- frames 23
return args switch
{
    ["first-frame", var file] => BareWindow.FirstFrame(file) ? 0 : 1,
    ["idle"] => BareWindow.Idle(),
    ["frames", var level] => FrameComparison.Run(int.Parse(level), 3),
    ["frames", var level, var rounds] => FrameComparison.Run(int.Parse(level), int.Parse(rounds)),
    _ => Usage(),
};

static int Usage()
{
    Console.Error.WriteLine("usage: Shatterball.WindowFloor first-frame FILE | idle | frames LEVEL [ROUNDS]");
    return 2;
}
