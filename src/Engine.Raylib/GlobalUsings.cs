global using RL = Raylib_cs.Raylib;
global using RColor = Raylib_cs.Color;
global using RImage = Raylib_cs.Image;
global using RCamera = Raylib_cs.Camera3D;
global using RMaterial = Raylib_cs.Material;
global using RTexture = Raylib_cs.Texture2D;
global using RRenderTexture = Raylib_cs.RenderTexture2D;
