// The level scripts are part of the game: their save record classes are found like the framework's.
[assembly: Corvel.Game.GameAssembly]
