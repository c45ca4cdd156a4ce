namespace Pairline.Engine.Tests;
