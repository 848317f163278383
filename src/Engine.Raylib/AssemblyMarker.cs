namespace Engine.Raylib;
