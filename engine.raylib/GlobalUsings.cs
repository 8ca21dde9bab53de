// Raylib's types share names with the engine's (Color, Texture2D, Mesh, Material, Ray, Image); inside
// namespace Engine.Raylib the engine's win, so Raylib's are reached through these aliases.
global using Raylib_cs;
global using RL = Raylib_cs.Raylib;
global using RlColor = Raylib_cs.Color;
global using RlFont = Raylib_cs.Font;
global using RlTexture = Raylib_cs.Texture2D;
global using RlRenderTexture = Raylib_cs.RenderTexture2D;
global using RlMesh = Raylib_cs.Mesh;
global using RlMaterial = Raylib_cs.Material;
global using RlShader = Raylib_cs.Shader;
global using RlImage = Raylib_cs.Image;
