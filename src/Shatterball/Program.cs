using Shatterball;

// Until the window host is wired in, the executable runs the game headless for a few seconds as a smoke check.
using var session = new GameSession(new SessionOptions());
session.Start();
for (var frame = 0; frame < 180; frame++)
    session.Step(1f / 60f);
return 0;
