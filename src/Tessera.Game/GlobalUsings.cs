// The game flow's namespaces are read all over the game (the board, the screens, the services).
global using Fenlo.Scripts.Data;
global using Fenlo.Scripts.Managers;
global using Fenlo.Scripts.Strategy;
