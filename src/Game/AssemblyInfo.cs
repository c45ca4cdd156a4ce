namespace Pairline.Game;
