namespace Pairline.Game.Tests;
